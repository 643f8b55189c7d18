namespace Palisade.ContentTool.Interface;

/// <summary>
/// Copies the interface fonts (Noto Sans and Noto Sans Bengali, from Debian's fonts-noto-core) into
/// content/fonts with their licence. On a machine without the package the committed copies stay as they are.
/// </summary>
public static class Fonts
{
    public static readonly string[] Files = ["NotoSans-Regular.ttf", "NotoSans-Bold.ttf", "NotoSansBengali-Regular.ttf", "NotoSansBengali-Bold.ttf"];
    public const string LicenceFile = "OFL.txt";

    private const string MachineFolder = "/usr/share/fonts/truetype/noto";
    private const string DebianCopyright = "/usr/share/doc/fonts-noto-core/copyright";

    public static string? SourceFile(string file)
    {
        var path = Path.Combine(MachineFolder, file);
        return File.Exists(path) ? path : null;
    }

    public static void Copy(string targetFolder)
    {
        Directory.CreateDirectory(targetFolder);
        foreach (var file in Files)
        {
            var source = SourceFile(file);
            if (source == null)
            {
                Console.WriteLine($"fonts: {file} is not on this machine; the committed copy stays.");
                continue;
            }
            WriteIfChanged(Path.Combine(targetFolder, file), File.ReadAllBytes(source));
        }
        var licence = LicenceText();
        if (licence == null) Console.WriteLine("fonts: the Noto licence text is not on this machine; the committed one stays.");
        else WriteIfChanged(Path.Combine(targetFolder, LicenceFile), System.Text.Encoding.UTF8.GetBytes(licence));
    }

    /// <summary>The SIL Open Font License 1.1 text as Debian ships it for these fonts, with their copyright line.</summary>
    private static string? LicenceText()
    {
        if (!File.Exists(DebianCopyright)) return null;
        var lines = File.ReadAllLines(DebianCopyright);
        // The licence's own stanza is the "License: OFL-1.1" line followed by the indented full text.
        int start = -1;
        for (int i = 0; i + 1 < lines.Length; i++)
            if (lines[i] == "License: OFL-1.1" && lines[i + 1].StartsWith(' ')) { start = i + 1; break; }
        if (start < 0) return null;
        var body = new List<string>();
        for (int i = start; i < lines.Length && lines[i].StartsWith(' '); i++)
            body.Add(lines[i].Trim() == "." ? "" : lines[i][1..]);
        return "Noto Sans, Noto Sans Bengali (NotoSans-*.ttf, NotoSansBengali-*.ttf in this folder)\n"
            + "Copyright 2010, 2012-2020 Google Inc.; 2015-2020 Google LLC.\n"
            + "Taken unchanged from Debian's fonts-noto-core package.\n\n"
            + "This Font Software is licensed under the SIL Open Font License, Version 1.1.\n\n"
            + string.Join("\n", body) + "\n";
    }

    private static void WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        File.WriteAllBytes(path, bytes);
    }
}
