namespace Palisade.Platform;

/// <summary>
/// What a checked run (<c>--check</c>) treats as a broken game: error lines in the log, a screen of
/// nearly one colour, and whatever the game itself reports (<see cref="IGameDefinition.Problems"/>).
/// </summary>
public static class RunCheck
{
    /// <summary>A screen whose commonest colour covers more than this share of it shows nothing.</summary>
    public const double BlankShare = 0.97;

    public static List<string> Problems(GameLog log, IGameDefinition game, ReadOnlySpan<uint> screen)
    {
        var problems = new List<string>();
        var errors = log.Lines.Where(line => line.Level == GameLog.Level.Error).ToList();
        if (errors.Count > 0) problems.Add($"the log has {errors.Count} error line(s), the first: \"{errors[0].Text}\"");
        if (screen.IsEmpty) problems.Add("no screen was captured");
        else if (IsNearlyOneColour(screen)) problems.Add($"the screen is blank: one colour covers more than {BlankShare:P0} of it");
        problems.AddRange(game.Problems());
        return problems;
    }

    /// <summary>Whether one colour (pixels as 32-bit values) covers more than <see cref="BlankShare"/> of the picture.</summary>
    public static bool IsNearlyOneColour(ReadOnlySpan<uint> pixels)
    {
        if (pixels.IsEmpty) return true;
        var counts = new Dictionary<uint, int>();
        int most = 0;
        foreach (var pixel in pixels)
        {
            counts.TryGetValue(pixel, out int n);
            counts[pixel] = ++n;
            if (n > most) most = n;
        }
        return most > pixels.Length * BlankShare;
    }
}
