using System.Numerics;
using Palisade.ContentTool.Art;
using Palisade.ContentTool.Render;
using Palisade.ContentTool.Sheets;
using Palisade.Data;
using Palisade.Platform;
using Layer = Palisade.Data.Common.RenderingLayer;

namespace Palisade.ContentTool.Catalogue;

/// <summary>The sprites of one kind per state, in layer order, and the model its thumbnail shows.</summary>
public sealed class StateSprites
{
    public List<SpriteArt> Idle = new(), Walk = new(), Attack = new(), Destroyed = new();
}

/// <summary>How a kind is drawn. Models are built on the footprint and moved here onto the item's anchor.</summary>
public abstract class KindArt
{
    /// <summary>
    /// Where the quads of an item hang from: the centre of its footprint on the ground (the drawing's
    /// container sits there, turned to face the camera).
    /// </summary>
    public static Vector3 Anchor(int gridSize) => new(gridSize / 2f, 0, gridSize / 2f);

    public static MeshBuilder OnAnchor(MeshBuilder model, int gridSize) => model.Transformed(MeshBuilder.Move(-Anchor(gridSize)));

    public abstract StateSprites Sprites(ItemKind kind);

    /// <summary>The model shown in the thumbnail, on the anchor.</summary>
    public abstract MeshBuilder Thumbnail(ItemKind kind);

    protected static int Seed(ItemKind kind) => kind.Id;

    /// <summary>The patch of ground a building stands on, first in its lists.</summary>
    protected static SpriteArt GroundPatch(ItemKind kind, GroundStyle style) =>
        new() { Name = "ground", Layer = Layer.GROUND, Bottom = new(new GroundPatchFrame(kind.GridSize, style, Seed(kind))) };

    /// <summary>The shadow and the picture of what is left of a building once it falls.</summary>
    protected static SpriteArt[] Remains(ItemKind kind, MeshBuilder ruinOnFootprint)
    {
        var ruin = OnAnchor(ruinOnFootprint, kind.GridSize);
        return [
            new SpriteArt { Name = "ruin-shadow", Layer = Layer.SHADOW, Bottom = new(new ShadowFrame(ruin)) },
            new SpriteArt { Name = "destroyed", Bottom = new(new ModelFrame(ruin)) }];
    }
}

/// <summary>A building standing still; it may loop an idle animation (a windmill's sails).</summary>
public sealed class BuildingArt(Func<int, float, MeshBuilder> model, GroundStyle ground, Color rubble, int idleFrames = 1, int idleFps = 1, Func<int, MeshBuilder>? ruin = null) : KindArt
{
    public BuildingArt(Func<int, MeshBuilder> model, GroundStyle ground, Color rubble, Func<int, MeshBuilder>? ruin = null) : this((n, _) => model(n), ground, rubble, ruin: ruin) { }

    public override StateSprites Sprites(ItemKind kind)
    {
        int n = kind.GridSize;
        var still = OnAnchor(model(n, 0), n);
        var frames = Enumerable.Range(0, idleFrames).Select(i => (IFrame)new ModelFrame(OnAnchor(model(n, i / (float)idleFrames), n))).ToList();
        var patch = GroundPatch(kind, ground);
        var shadow = new SpriteArt { Name = "shadow", Layer = Layer.SHADOW, Bottom = new(new ShadowFrame(still)) };
        var picture = new SpriteArt { Name = "idle", Bottom = new SheetArt(frames, idleFps) };
        var sprites = new StateSprites();
        sprites.Idle.AddRange([patch, shadow, picture]);
        // Buildings never walk or fight by themselves; the same look keeps them visible if they are told to.
        sprites.Walk.AddRange(sprites.Idle);
        sprites.Attack.AddRange(sprites.Idle);
        sprites.Destroyed.Add(patch);
        sprites.Destroyed.AddRange(Remains(kind, ruin?.Invoke(n) ?? BuildingModels.Rubble(n, rubble, Seed(kind))));
        return sprites;
    }

    public override MeshBuilder Thumbnail(ItemKind kind) => OnAnchor(model(kind.GridSize, 0), kind.GridSize);
}

/// <summary>A defence that turns to its target: a sheet per facing, and a firing loop while it attacks.</summary>
public sealed class TurningDefenceArt(Func<int, Vector3, float, float, float, MeshBuilder> model, GroundStyle ground, Color rubble, int attackFrames, int attackFps) : KindArt
{
    public override StateSprites Sprites(ItemKind kind)
    {
        int n = kind.GridSize;
        MeshBuilder Pose(Facing facing, float recoil, float flash, float smoke = 0) => OnAnchor(model(n, Iso.FacingDirection(facing), recoil, flash, smoke), n);
        var patch = GroundPatch(kind, ground);
        var shadow = new SpriteArt { Name = "shadow", Layer = Layer.SHADOW, Bottom = new(new ShadowFrame(Pose(Facing.Bottom, 0, 0))) };
        var idle = SpriteArt.PerFacing("idle", f => new SheetArt(new ModelFrame(Pose(f, 0, 0))));
        var attack = SpriteArt.PerFacing("attack", f => new SheetArt(Enumerable.Range(0, attackFrames).Select(i =>
        {
            // Fire on the first frame, then roll back into place while the smoke drifts off.
            float t = i / (float)attackFrames;
            float flash = i == 0 ? 1f : i == 1 ? 0.5f : 0f;
            float smoke = i == 0 ? 0f : Math.Min(1f, (i - 0.5f) / (attackFrames - 1.5f));
            float recoil = t < 0.2f ? 0.18f : 0.18f * (1 - (t - 0.2f) / 0.8f);
            return (IFrame)new ModelFrame(Pose(f, recoil, flash, smoke));
        }).ToList(), attackFps));
        var sprites = new StateSprites();
        sprites.Idle.AddRange([patch, shadow, idle]);
        sprites.Walk.AddRange(sprites.Idle);
        sprites.Attack.AddRange([patch, shadow, attack]);
        sprites.Destroyed.Add(patch);
        sprites.Destroyed.AddRange(Remains(kind, BuildingModels.Rubble(n, rubble, Seed(kind))));
        return sprites;
    }

    public override MeshBuilder Thumbnail(ItemKind kind) => OnAnchor(model(kind.GridSize, Iso.FacingDirection(Facing.BottomRight), 0, 0, 0), kind.GridSize);
}

/// <summary>A tree: its shadow and crown, and a stump once felled.</summary>
public sealed class TreeArt(Func<MeshBuilder> model) : KindArt
{
    /// <summary>Trees grow over their one cell, so a wood reads as a wood beside the buildings.</summary>
    public const float TreeScale = 1.3f;

    public override StateSprites Sprites(ItemKind kind)
    {
        var tree = OnAnchor(model(), 1).Transformed(Matrix4x4.CreateScale(TreeScale));
        var stump = OnAnchor(NatureModels.Stump(), 1);
        var shadow = new SpriteArt { Name = "shadow", Layer = Layer.SHADOW, Bottom = new(new ShadowFrame(tree)) };
        var picture = new SpriteArt { Name = "idle", Bottom = new(new ModelFrame(tree)) };
        var sprites = new StateSprites();
        sprites.Idle.AddRange([shadow, picture]);
        sprites.Walk.AddRange(sprites.Idle);
        sprites.Attack.AddRange(sprites.Idle);
        sprites.Destroyed.AddRange([new SpriteArt { Name = "stump", Bottom = new(new ModelFrame(stump)) }]);
        return sprites;
    }

    public override MeshBuilder Thumbnail(ItemKind kind) => OnAnchor(model(), 1);
}

/// <summary>
/// A wall piece. Its first sprite is the joining sheet (tiles: alone, to +x, to +z, both; a still sheet so
/// the chosen tile stays), then the bare post again (so a dragged wall, whose first layer is hidden, still
/// shows), then the post's shadow.
/// </summary>
public sealed class WallArt : KindArt
{
    private static readonly RenderOptions HideNeighbours = new() { KeepPart = part => part != 2 };

    public override StateSprites Sprites(ItemKind kind)
    {
        var tiles = new[] { (false, false), (true, false), (false, true), (true, true) }
            .Select(t => (IFrame)new ModelFrame(OnAnchor(NatureModels.WallPiece(t.Item1, t.Item2, true), 1), HideNeighbours)).ToList();
        var post = OnAnchor(NatureModels.WallPiece(false, false, false), 1);
        var ruin = new MeshBuilder();
        ruin.Add(BuildingModels.Rubble(1, SpritePalette.Stone, Seed(kind)));
        var sprites = new StateSprites();
        sprites.Idle.AddRange([
            new SpriteArt { Name = "joins", Bottom = new SheetArt(tiles, Still: true) },
            new SpriteArt { Name = "post", Bottom = new(new ModelFrame(post)) },
            new SpriteArt { Name = "shadow", Layer = Layer.SHADOW, Bottom = new(new ShadowFrame(post)) }]);
        sprites.Walk.AddRange(sprites.Idle);
        sprites.Attack.AddRange(sprites.Idle);
        sprites.Destroyed.Add(new SpriteArt { Name = "destroyed", Bottom = new(new ModelFrame(OnAnchor(ruin, 1))) });
        return sprites;
    }

    public override MeshBuilder Thumbnail(ItemKind kind)
    {
        // Three pieces in a row read as a wall.
        var m = new MeshBuilder();
        m.Add(NatureModels.WallPiece(true, false, false), MeshBuilder.Move(-1, 0, 0));
        m.Add(NatureModels.WallPiece(true, false, false));
        m.Add(NatureModels.WallPiece(false, false, false), MeshBuilder.Move(1, 0, 0));
        return OnAnchor(m, 1);
    }
}

/// <summary>
/// A unit: a soft shadow and its figure, with idle, walk and attack loops in the five drawn facings (the
/// game mirrors them for the left-hand ones), and a grave once it falls.
/// </summary>
public sealed class CharacterArt(CharacterKind character, Vector3 standOffset, bool castsShadow = true, bool leavesGrave = true) : KindArt
{
    public const int IdleFrames = 4, IdleFps = 4, WalkFrames = 8, WalkFps = 12, AttackFrames = 6, AttackFps = 6;

    /// <summary>Units are drawn a little larger than life so they read at the village's distance.</summary>
    public const float FigureScale = 1.2f;

    private MeshBuilder Figure(Activity activity, float phase, Facing facing) =>
        CharacterModels.Build(character, activity, phase).Transformed(Matrix4x4.CreateScale(FigureScale) * MeshBuilder.Facing(Iso.FacingDirection(facing)) * MeshBuilder.Move(standOffset));

    private SpriteArt Loop(string name, Activity activity, int frames, int fps) =>
        SpriteArt.PerFacing(name, f => new SheetArt(Enumerable.Range(0, frames).Select(i => (IFrame)new ModelFrame(Figure(activity, i / (float)frames, f))).ToList(), fps));

    public override StateSprites Sprites(ItemKind kind)
    {
        var sprites = new StateSprites();
        var shadow = new SpriteArt { Name = "shadow", Layer = Layer.SHADOW, Bottom = new(new BlobFrame(0.3f * FigureScale)) };
        // A builder swings its hammer faster than a soldier strikes.
        int attackFps = character == CharacterKind.Builder ? 9 : AttackFps;
        if (castsShadow)
        {
            sprites.Idle.Add(shadow);
            sprites.Walk.Add(shadow);
            sprites.Attack.Add(shadow);
        }
        sprites.Idle.Add(Loop("idle", Activity.Idle, IdleFrames, IdleFps));
        sprites.Walk.Add(Loop("walk", Activity.Walk, WalkFrames, WalkFps));
        sprites.Attack.Add(Loop("attack", Activity.Attack, AttackFrames, attackFps));
        if (leavesGrave)
            sprites.Destroyed.Add(new SpriteArt { Name = "grave", Bottom = new(new ModelFrame(CharacterModels.Grave().Transformed(Matrix4x4.CreateScale(FigureScale) * MeshBuilder.Move(standOffset)))) });
        return sprites;
    }

    public override MeshBuilder Thumbnail(ItemKind kind) => CharacterModels.Build(character, Activity.Attack, 0.55f).Transformed(MeshBuilder.Facing(Iso.FacingDirection(Facing.BottomRight)));

    public CharacterKind Character => character;
}

/// <summary>
/// The scaffolding of one footprint size: its shadow, the half behind the building and the half in front
/// (one model, so the two halves meet exactly and each hides what the other covers).
/// </summary>
public static class ScaffoldingArt
{
    public static IEnumerable<(Scaffolding.Piece piece, SpriteArt art)> Pieces(int size)
    {
        var frame = KindArt.OnAnchor(ScaffoldingModels.Scaffolding(size), size);
        yield return (Scaffolding.Piece.Shadow, new SpriteArt { Name = "shadow", Layer = Layer.SHADOW, Bottom = new(new ShadowFrame(frame)) });
        yield return (Scaffolding.Piece.Back, new SpriteArt { Name = "back", Bottom = new(new ModelFrame(frame, new RenderOptions { KeepPart = p => p == ScaffoldingModels.BackPart })) });
        yield return (Scaffolding.Piece.Front, new SpriteArt { Name = "front", Bottom = new(new ModelFrame(frame, new RenderOptions { KeepPart = p => p != ScaffoldingModels.BackPart })) });
    }
}
