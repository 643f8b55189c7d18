using Palisade.ContentTool.Sounds;

namespace Palisade.ContentTool.Interface;

/// <summary>The tool's commands for the interface pictures, the fonts and the sounds.</summary>
public static class InterfaceTool
{
    public const string GenerateUiCommand = "generate-ui";
    public const string GenerateSoundsCommand = "generate-sounds";
    public const string SheetCommand = "ui-sheet";

    /// <summary>Everything of this part that "generate" writes: pictures, fonts, sounds.</summary>
    public static void Generate()
    {
        UiContent.Generate(ContentRoot);
        SoundContent.Generate(ContentRoot);
    }

    public static int Run(string command)
    {
        switch (command)
        {
            case GenerateUiCommand: UiContent.Generate(ContentRoot); return 0;
            case GenerateSoundsCommand: SoundContent.Generate(ContentRoot); return 0;
            case SheetCommand: UiContent.ContactSheet(ContentRoot, Path.Combine(RepositoryRoot, "docs", "ui-sheet.png")); return 0;
            default: return 2;
        }
    }

    /// <summary>The checkout holding Palisade.sln, found from the working folder upwards.</summary>
    public static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Palisade.sln"))) return dir.FullName;
            throw new InvalidOperationException("run the tool inside the Palisade checkout (no Palisade.sln found above the working folder)");
        }
    }

    public static string ContentRoot => Path.Combine(RepositoryRoot, "content");
}
