namespace Palisade.ContentTool;

/// <summary>Every kind in every state and facing on one labelled picture.</summary>
public static class ContactSheet
{
    public static void Run(string contentRoot, string output)
    {
        throw new NotImplementedException();
    }
}
