using Palisade.Tests.Village;

namespace Palisade.Tests.Reliability;

/// <summary>A content file that is there but cannot be read: one line naming it, and a village and a kingdom that start without it.</summary>
public class UnreadableContentTests
{
    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var file in new[] { "ItemsCollection.json", "fonts/NotoSansBengali-Regular.ttf", "fonts/NotoSans-Bold.ttf", "sounds/BGM.wav", "sounds/Tap1.wav" })
            foreach (var how in new[] { "held by another reader", "not readable" })
                cases.Add(file, how);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_content_file_that_cannot_be_read_is_named_in_a_line_and_the_game_starts_without_it(string file, string how)
    {
        // Permissions do not stop a privileged process; the other row stands for it there.
        if (how == "not readable" && (Environment.IsPrivilegedProcess || OperatingSystem.IsWindows())) return;
        using var content = new ContentCopy();
        var path = file.Contains('/') ? content.Own(file) : Path.Combine(content.Root, file);
        FileStream? held = null;
        if (how == "not readable") File.SetUnixFileMode(path, UnixFileMode.None);
        else held = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        try
        {
            using var village = new VillageHost(contentRoot: content.Root);
            village.Host.RunSeconds(1f);
            VillageInvariants.NoExceptionLogged(village.Host);
            VillageInvariants.GridMatchesRegistry();
            if (file != "ItemsCollection.json") Assert.NotEmpty(village.Scene.GetAllItems());
            // The kingdom draws its titles in the bold font.
            village.Host.LoadScene("main");
            village.Host.RunSeconds(1f);
            VillageInvariants.NoExceptionLogged(village.Host);
            Assert.Contains(village.Errors, e => e.Contains($"{file} cannot be read", StringComparison.Ordinal));
        }
        finally
        {
            held?.Dispose();
            if (how == "not readable") File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }
}
