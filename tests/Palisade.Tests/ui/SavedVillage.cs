using Palisade.Data;

namespace Palisade.Tests.Ui;

/// <summary>The records of a save file as plain values, for comparing what a purchase wrote.</summary>
public static class SavedVillage
{
    public readonly record struct Record(int instanceId, int itemId, int posX, int posZ);

    public static Record[] Read(string saveFile)
    {
        Assert.True(SaveFormat.TryParseGameData(File.ReadAllText(saveFile), out var data, out var error), error);
        return data.sceneData.items.Select(i => new Record(i.instanceId, i.itemId, i.posX, i.posZ)).ToArray();
    }
}
