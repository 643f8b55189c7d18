namespace Palisade.Data;

/// <summary>
/// The kinds that rules tell apart, by their exact catalogue names, and the ids of the kinds the game
/// creates on its own. Every "is this a wall?" goes through <see cref="Is"/>.
/// </summary>
public static class ItemKinds
{
    public const string Wall = "Wall";
    public const string BuilderHut = "BuilderHut";
    public const string Builder = "Builder";
    public const string ArmyCamp = "ArmyCamp";
    public const string Barrack = "Barrack";
    public const string Tower = "Tower";
    public const string Cannon = "Cannon";
    public const string SwordMan = "SwordMan";
    public const string Archer = "Archer";
    public const string ArcherTower = "ArcherTower";

    public const int SwordManId = 6704;
    public const int ArcherId = 5492;
    public const int BuilderId = 3823;
    /// <summary>The figure standing on a tower.</summary>
    public const int TowerFigureId = 1502;

    /// <summary>Whether the catalogue entry is of the named kind; false for none.</summary>
    public static bool Is(this ItemsCollection.ItemData? data, string kind) => data != null && data.name == kind;
}
