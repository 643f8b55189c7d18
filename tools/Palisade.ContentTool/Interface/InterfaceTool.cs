using Palisade.ContentTool.Sounds;

namespace Palisade.ContentTool.Interface;

/// <summary>The tool's commands for the interface pictures, the fonts and the sounds.</summary>
public static class InterfaceTool
{
    public const string GenerateUiCommand = "generate-ui";
    public const string GenerateSoundsCommand = "generate-sounds";
    public const string SheetCommand = "ui-sheet";

    /// <summary>Everything of this part that "generate" writes: pictures, fonts, sounds.</summary>
    public static void Generate(string contentRoot)
    {
        UiContent.Generate(contentRoot);
        SoundContent.Generate(contentRoot);
    }

    /// <summary>Runs one of this part's own commands inside the checkout at <paramref name="repositoryRoot"/>.</summary>
    public static int Run(string command, string repositoryRoot)
    {
        var content = Path.Combine(repositoryRoot, "content");
        switch (command)
        {
            case GenerateUiCommand: UiContent.Generate(content); return 0;
            case GenerateSoundsCommand: SoundContent.Generate(content); return 0;
            case SheetCommand: UiContent.ContactSheet(content, Path.Combine(repositoryRoot, "docs", "ui-sheet.png")); return 0;
            default: return 2;
        }
    }
}
