using System.Globalization;
using Palisade.Platform;

namespace Palisade.Campaign;

/// <summary>
/// What the kingdom and the raids write on their buttons, labels and banners, in English and in
/// Bengali. The language is the settings key "language", read as the tutorial reads it for its
/// messages, so the messages and the captions they name always agree.
/// </summary>
public sealed record Captions
{
    public static readonly Captions English = new()
    {
        Zero = '0',
        Language = "Language",
        Village = "Village",
        Raid = "Raid!",
        Build = "Build",
        Barracks = "Barracks",
        Storage = "Storage",
        House = "House",
        Knights = "Knights",
        TrainingTitle = "Train a knight",
        PriceFormat = "{0} gold each, up to {1} knights",
        TrainKnight = "Train knight",
        Close = "Close",
        NoKnights = "You have no knights! Train knights before you raid.",
        MaxTroops = "Max troops trained!",
        GoldEmpty = "Gold storage is empty! You have to earn gold to train more troops!",
        SettingsNothingRead = "Your kingdom's progress could not be read, so the kingdom starts afresh. The old file is kept, unchanged, here:",
        SettingsPartlyRead = "Part of your kingdom's progress could not be read. The old file is kept, unchanged, here:",
        Ok = "OK",
        ToBattle = "To battle!",
        Back = "Back",
        Home = "Home",
        RaidOnFormat = "Raid on {0}",
        TownNames = new[] { "Greenhollow", "Sandmere", "Frostholm" },
        GoalFormat = "Destroy {0} buildings",
        ProgressFormat = "Destroyed: {0} / {1}",
        RaidHint = "Hold the mouse button on the ground to send out your knights",
        Victory = "Victory!",
        GoldWon = "Gold won:",
        BackToKingdom = "Back to the kingdom",
    };

    public static readonly Captions Bengali = new()
    {
        Zero = '০',
        Language = "ভাষা",
        Village = "গ্রাম",
        Raid = "অভিযান!",
        Build = "নির্মাণ",
        Barracks = "ব্যারাক",
        Storage = "ভাণ্ডার",
        House = "বাড়ি",
        Knights = "যোদ্ধা",
        TrainingTitle = "যোদ্ধা প্রশিক্ষণ",
        PriceFormat = "প্রতিজন {0} সোনা, সর্বোচ্চ {1} জন যোদ্ধা",
        TrainKnight = "প্রশিক্ষণ দিন",
        Close = "বন্ধ",
        NoKnights = "আপনার কোনো যোদ্ধা নেই! অভিযানের আগে যোদ্ধাদের প্রশিক্ষণ দিন।",
        MaxTroops = "যোদ্ধার সংখ্যা সর্বোচ্চে পৌঁছেছে!",
        GoldEmpty = "সোনার ভাণ্ডার খালি! আরও যোদ্ধাকে প্রশিক্ষণ দিতে হলে সোনা জিতে আনতে হবে!",
        SettingsNothingRead = "আপনার রাজ্যের অগ্রগতি পড়া যায়নি, তাই রাজ্য নতুন করে শুরু হচ্ছে। পুরোনো ফাইলটি অপরিবর্তিত অবস্থায় এখানে রাখা আছে:",
        SettingsPartlyRead = "আপনার রাজ্যের অগ্রগতির একটি অংশ পড়া যায়নি। পুরোনো ফাইলটি অপরিবর্তিত অবস্থায় এখানে রাখা আছে:",
        Ok = "ঠিক আছে",
        ToBattle = "যুদ্ধে চলুন!",
        Back = "ফিরে যান",
        Home = "রাজ্যে ফিরুন",
        RaidOnFormat = "{0} অভিযান",
        TownNames = new[] { "গ্রিনহলো", "স্যান্ডমিয়ার", "ফ্রস্টহোম" },
        GoalFormat = "{0}টি দালান ধ্বংস করুন",
        ProgressFormat = "ধ্বংস হয়েছে: {0} / {1}",
        RaidHint = "যোদ্ধা পাঠাতে মাটির ওপর মাউসের বোতাম চেপে ধরে রাখুন",
        Victory = "বিজয়!",
        GoldWon = "জেতা সোনা:",
        BackToKingdom = "রাজ্যে ফিরে চলুন",
    };

    /// <summary>The captions of the language in the settings store: Bengali for "bn", English for anything else.</summary>
    public static Captions Current => For(Settings.GetString(CampaignKeys.Language));

    public static Captions For(string? language) => language == CampaignKeys.Bengali ? Bengali : English;

    /// <summary>The digit zero of the language; the other digits follow it.</summary>
    public required char Zero { get; init; }
    public required string Language { get; init; }
    public required string Village { get; init; }
    public required string Raid { get; init; }
    public required string Build { get; init; }
    public required string Barracks { get; init; }
    public required string Storage { get; init; }
    public required string House { get; init; }
    public required string Knights { get; init; }
    public required string TrainingTitle { get; init; }
    /// <summary>{0} the price, {1} the most knights.</summary>
    public required string PriceFormat { get; init; }
    public required string TrainKnight { get; init; }
    public required string Close { get; init; }
    /// <summary>The alert banner's own text, for a raid without knights.</summary>
    public required string NoKnights { get; init; }
    public required string MaxTroops { get; init; }
    public required string GoldEmpty { get; init; }
    /// <summary>The settings file kept aside, nothing of it used; the place of the copy follows.</summary>
    public required string SettingsNothingRead { get; init; }
    /// <summary>The settings file kept aside, part of it used; the place of the copy follows.</summary>
    public required string SettingsPartlyRead { get; init; }
    public required string Ok { get; init; }
    public required string ToBattle { get; init; }
    public required string Back { get; init; }
    public required string Home { get; init; }
    /// <summary>{0} the town's name.</summary>
    public required string RaidOnFormat { get; init; }
    /// <summary>The towns of "attack1" to "attack3".</summary>
    public required string[] TownNames { get; init; }
    /// <summary>{0} how many buildings must fall.</summary>
    public required string GoalFormat { get; init; }
    /// <summary>{0} the buildings fallen, {1} how many must fall.</summary>
    public required string ProgressFormat { get; init; }
    public required string RaidHint { get; init; }
    public required string Victory { get; init; }
    public required string GoldWon { get; init; }
    public required string BackToKingdom { get; init; }

    /// <summary>A whole number in the language's digits.</summary>
    public string Number(int value)
    {
        var text = value.ToString(CultureInfo.InvariantCulture);
        if (Zero == '0') return text;
        return string.Create(text.Length, (text, Zero), static (span, s) =>
        {
            for (int i = 0; i < span.Length; i++)
                span[i] = char.IsAsciiDigit(s.text[i]) ? (char)(s.Zero + (s.text[i] - '0')) : s.text[i];
        });
    }

    public string Price(int price, int limit) => string.Format(CultureInfo.InvariantCulture, PriceFormat, Number(price), Number(limit));

    public string RaidOn(int town) => string.Format(CultureInfo.InvariantCulture, RaidOnFormat, TownNames[Math.Clamp(town, 1, TownNames.Length) - 1]);

    public string Progress(int fallen, int needed) => string.Format(CultureInfo.InvariantCulture, ProgressFormat, Number(fallen), Number(needed));

    public string Goal(int buildings) => string.Format(CultureInfo.InvariantCulture, GoalFormat, Number(buildings));
}
