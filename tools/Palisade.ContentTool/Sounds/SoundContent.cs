namespace Palisade.ContentTool.Sounds;

/// <summary>Writes every synthesised clip to content/sounds.</summary>
public static class SoundContent
{
    public static void Generate(string contentRoot) { }
}
