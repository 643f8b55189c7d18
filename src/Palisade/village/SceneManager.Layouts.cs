using Palisade.Data;
using Palisade.Platform;

namespace Palisade.Village;

// Shared layouts: the village's layout out to a file or the clipboard, a layout in (checked fully first,
// the village kept aside so the import can be undone), and attacks on a layout instead of the
// built-in enemy village.
public sealed partial class SceneManager
{
    /// <summary>The settings key of the file the village was kept in before the last import.</summary>
    public const string UndoImportKey = "layouts.undoImport";

    /// <summary>A layout file attacked by default instead of the built-in enemy village (the --enemy option); checked at each attack.</summary>
    public string? enemyLayoutFile;

    // The layout chosen in the game for this attack and its restarts; gone once the player is home.
    private List<ItemData>? _chosenEnemy;

    /// <summary>Writes the village's layout as a new file in the layouts folder; answers its path, or null.</summary>
    public string? ExportLayout()
    {
        if (!SaveStore.Exists()) return null;
        return LayoutLibrary.Write("village", SaveStore.GetScene().items);
    }

    /// <summary>The village's layout as text, as a layout file holds it.</summary>
    public string LayoutText() =>
        LayoutFormat.Serialize(SaveStore.Exists() ? SaveStore.GetScene().items : new List<ItemData>());

    /// <summary>
    /// Makes a checked layout the player's village: the village as it stands is first kept aside as a
    /// layout file, so that <see cref="UndoImport"/> brings it back; then the new one is saved and comes
    /// in behind the transition. Answers null, or why nothing changed.
    /// </summary>
    public string? ImportLayout(LayoutEntry layout)
    {
        if (layout.Items == null) return layout.Problem ?? "The layout cannot be built.";
        if (gameMode != Common.GameMode.NORMAL) return "A layout can be imported at home only.";
        if (!SaveStore.Exists()) return "The village has no save store; nothing was changed.";
        var kept = LayoutLibrary.Write("kept", SaveStore.GetScene().items);
        if (kept == null) return "The village could not be kept aside first, so nothing was changed.";
        Settings.SetString(UndoImportKey, kept);
        _ReplaceVillage(layout.Items);
        return null;
    }

    /// <summary>Whether there is a village kept aside by an import to go back to.</summary>
    public bool canUndoImport => Settings.GetString(UndoImportKey).Length > 0;

    /// <summary>Brings back the village kept aside by the last import. Answers null, or why nothing changed.</summary>
    public string? UndoImport()
    {
        var path = Settings.GetString(UndoImportKey);
        if (path.Length == 0) return "There is no import to undo.";
        if (gameMode != Common.GameMode.NORMAL) return "An import can be undone at home only.";
        var kept = LayoutLibrary.Read(path);
        if (kept.Items == null) return "The village kept aside cannot be brought back: " + kept.Problem;
        Settings.DeleteKey(UndoImportKey);
        _ReplaceVillage(kept.Items);
        return null;
    }

    private void _ReplaceVillage(List<ItemData> items)
    {
        SaveStore.ReplaceScene(items);
        EnterNormalMode();
    }

    /// <summary>Attacks a checked layout instead of the built-in enemy village. Answers null, or why there is no attack.</summary>
    public string? AttackLayout(LayoutEntry layout)
    {
        if (layout.Items == null) return layout.Problem ?? "The layout cannot be built.";
        _chosenEnemy = layout.Items;
        EnterAttackMode();
        return null;
    }

    // The village the attack is fought against: the one chosen in the game, else the --enemy file when it
    // passes its checks, else the built-in one.
    private List<ItemData> _LoadChosenEnemy()
    {
        var enemy = _chosenEnemy;
        if (enemy == null && enemyLayoutFile != null)
        {
            var file = LayoutLibrary.Read(enemyLayoutFile);
            if (file.Items != null) enemy = file.Items;
            else Log.Error($"The enemy layout {enemyLayoutFile} is refused, so the built-in enemy village is attacked: {file.Problem}");
        }
        if (enemy == null) return LoadEnemyScene();
        var records = _Copy(enemy);
        LoadEnemyScene(records);
        return records;
    }
}
