using System.Numerics;
using Palisade.ContentTool.Art;
using Palisade.ContentTool.Sheets;
using Palisade.Data;
using static Palisade.ContentTool.Art.SpritePalette;

namespace Palisade.ContentTool.Catalogue;

/// <summary>One kind of the item catalogue as the tool makes it.</summary>
public sealed record ItemKind(int Id, string Name, string Slug, int GridSize, ItemsCollection.Configuration Configuration, KindArt Art);

/// <summary>
/// Every kind the game knows, with its numbers. Ids and the names the rules compare are fixed by the game
/// (<see cref="ItemKinds"/>); the rest is tuning:
/// - an attack of 10 sword men and 10 archers on the enemy village takes a couple of minutes and costs
///   some troops (two towers, each killing a sword man in under 8 s and an archer in 4 s);
/// - build times run from a few seconds (walls) to a minute (town centre);
/// - grid sizes fit both built-in villages without overlaps.
/// </summary>
public static class KindTable
{
    private static ItemsCollection.Configuration Building(float buildTime, float health) => new() { buildTime = buildTime, healthPoints = health };

    /// <summary>The figure stands on the tower's platform; it is placed 1.2 above the tower's centre and hangs from its own anchor.</summary>
    private static readonly Vector3 TowerArcherStand = new(-0.5f, BuildingModels.TowerTop - 1.2f, -0.5f);

    public static readonly IReadOnlyList<ItemKind> All =
    [
        new(2496, "Town Center", "town-center", 4, Building(60, 4500), new BuildingArt(BuildingModels.TownCenter, GroundStyle.Paving, RoofRed)),
        new(8833, "Barrack", "barrack", 3, Building(40, 1500), new BuildingArt(BuildingModels.Barrack, GroundStyle.Dirt, RoofBrown)),
        new(2728, "ArmyCamp", "army-camp", 3, Building(30, 900), new BuildingArt(BuildingModels.ArmyCamp, GroundStyle.Dirt, RoofRed, idleFrames: 4, idleFps: 8)),
        new(3635, "BuilderHut", "builder-hut", 2, Building(10, 600), new BuildingArt(BuildingModels.BuilderHut, GroundStyle.Dirt, RoofTeal)),
        new(1712, "Cannon", "cannon", 3, new() { buildTime = 30, healthPoints = 1200, defenceRange = 8, hitPoints = 18 },
            new TurningDefenceArt(BuildingModels.Cannon, GroundStyle.Paving, Iron, attackFrames: 6, attackFps: 6)),
        new(4764, "Tower", "tower", 3, new() { buildTime = 35, healthPoints = 1350, defenceRange = 7, hitPoints = 20 },
            new BuildingArt(BuildingModels.Tower, GroundStyle.Paving, Wood)),
        new(3265, "Gold Mine", "gold-mine", 3, new() { buildTime = 20, healthPoints = 1200, productionRate = 1200, product = "gold" },
            new BuildingArt(BuildingModels.GoldMine, GroundStyle.Dirt, Gold)),
        new(4856, "Elixir Collector", "elixir-collector", 3, new() { buildTime = 20, healthPoints = 1050, productionRate = 1200, product = "elixir" },
            new BuildingArt(BuildingModels.ElixirCollector, GroundStyle.Dirt, Elixir, idleFrames: 8, idleFps: 6)),
        new(9074, "Gold Storage", "gold-storage", 3, Building(25, 1800), new BuildingArt(BuildingModels.GoldStorage, GroundStyle.Paving, Gold)),
        new(2090, "Elixir Storage", "elixir-storage", 3, Building(25, 1800), new BuildingArt(BuildingModels.ElixirStorage, GroundStyle.Paving, Elixir)),
        new(6677, "Windmill", "windmill", 3, new() { buildTime = 30, healthPoints = 1050, productionRate = 600, product = "gold" },
            new BuildingArt((n, t) => BuildingModels.Windmill(n, t * MathF.PI / 2), GroundStyle.Grass, RoofRed, idleFrames: 8, idleFps: 8)),
        new(6871, "Boat", "boat", 3, Building(20, 750), new BuildingArt(BuildingModels.Boat, GroundStyle.Water, Wood, ruin: BuildingModels.Wreck)),
        new(3336, "Gems", "gems", 2, Building(5, 450), new BuildingArt(BuildingModels.Gems, GroundStyle.Grass, GemCyan)),
        new(2949, "Oak Tree", "tree1", 1, Building(5, 150), new TreeArt(NatureModels.Oak)),
        new(1251, "Birch Tree", "tree2", 1, Building(5, 150), new TreeArt(NatureModels.Birch)),
        new(5341, "Pine Tree", "tree3", 1, Building(5, 150), new TreeArt(NatureModels.PineTree)),
        new(7666, "Wall", "wall", 1, Building(3, 450), new WallArt()),
        new(ItemKinds.SwordManId, "SwordMan", "sword-man", 1, new() { buildTime = 8, isCharacter = true, speed = 1.6f, attackRange = 1, healthPoints = 150, hitPoints = 12 },
            new CharacterArt(CharacterKind.SwordMan, Vector3.Zero)),
        new(ItemKinds.ArcherId, "Archer", "archer", 1, new() { buildTime = 10, isCharacter = true, speed = 1.5f, attackRange = 4, healthPoints = 75, hitPoints = 8 },
            new CharacterArt(CharacterKind.Archer, Vector3.Zero)),
        new(ItemKinds.BuilderId, "Builder", "builder", 1, new() { isCharacter = true, speed = 2.2f, healthPoints = 100 },
            new CharacterArt(CharacterKind.Builder, Vector3.Zero)),
        new(ItemKinds.TowerFigureId, "Tower Archer", "tower-archer", 1, new() { isCharacter = true, healthPoints = 100 },
            new CharacterArt(CharacterKind.TowerArcher, TowerArcherStand, castsShadow: false, leavesGrave: false)),
    ];
}
