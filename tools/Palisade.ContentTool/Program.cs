using Palisade.ContentTool.Catalogue;

namespace Palisade.ContentTool;

/// <summary>
/// The content tool. "generate" remakes everything in content/ from code ("catalogue" only the item and
/// sprite catalogues with their sheets, "generate-ui" and "generate-sounds" only the interface pictures
/// and the sounds); "contact-sheet" draws every kind in every state and facing into docs/contact-sheet.png,
/// "ui-sheet" every interface picture into docs/ui-sheet.png.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var command = args.Length > 0 ? args[0] : "";
        var root = RepositoryRoot();
        var content = Path.Combine(root, "content");
        switch (command)
        {
            case "generate":
                // One line per part of the content.
                CatalogueGenerator.Run(content);
                Interface.InterfaceTool.Generate(content);
                return 0;
            case "catalogue":
                // Only the catalogues, sheets and thumbnails, for quick turns on the art.
                CatalogueGenerator.Run(content);
                return 0;
            case "contact-sheet":
                ContactSheet.Run(content, Path.Combine(root, "docs", "contact-sheet.png"));
                return 0;
            case Interface.InterfaceTool.GenerateUiCommand or Interface.InterfaceTool.GenerateSoundsCommand or Interface.InterfaceTool.SheetCommand:
                return Interface.InterfaceTool.Run(command, root);
            default:
                Console.Error.WriteLine("usage: Palisade.ContentTool generate | catalogue | generate-ui | generate-sounds | contact-sheet | ui-sheet");
                return 2;
        }
    }

    /// <summary>The folder holding Palisade.sln, searched upwards from the working folder.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Palisade.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Run the content tool inside the Palisade repository.");
    }
}
