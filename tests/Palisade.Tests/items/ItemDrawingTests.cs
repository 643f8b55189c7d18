/*
 * Checks what an item looks like: which pictures its stack of quads shows, how they are sized,
 * placed, mirrored and animated, and how a building site is dressed in scaffolding. EmptyVillage
 * puts made-up sprites into the static Sprites table and ties them to made-up kinds; tests then
 * add an item, change its facing or state, step a frame and inspect its quads. Pictures are told
 * apart by texture path, so the made-up textures carry telling names and blank pixels. The last
 * two tests use the game's own village and pictures instead, since they are about loaded textures
 * and real building kinds.
 */
using System.Numerics;
using Palisade.Data;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Tests.Village;
using Palisade.Village;

namespace Palisade.Tests.Items;

/// <summary>Stacks of quads, sheet tiles, animation and mirroring, with made-up sprites in the running village.</summary>
public class ItemDrawingTests
{
    private const int TroopKind = 9951, HutKind = 9952, LayeredKind = 9953;
    /// <summary>
    /// The sprite ids come back in the picture names, so that sprite 951 facing right shows
    /// s951-right.
    /// </summary>
    private const int FacingSprite = 951, PatchlessSprite = 952, BodySprite = 953;

    /// <summary>
    /// Four zero bytes a pixel are enough, because the tests compare names and sizes and not
    /// colours. The name becomes the texture's Path.
    /// </summary>
    private static Texture Picture(string name, int width = 64, int height = 32) => new(name, width, height, new byte[width * height * 4]);

    /// <summary>
    /// Fills in just the five sheets from bottom over right to top, so the left facings have to be
    /// made from those. Without pictures the sprite still takes its place in a kind's list but has
    /// nothing to draw. An existing sprite with the same id is replaced.
    /// </summary>
    private static SpriteCollection.SpriteData AddSprite(int id, int gridSize, bool withPictures, Common.RenderingLayer layer = Common.RenderingLayer.SPRITE)
    {
        var sprite = new SpriteCollection.SpriteData { id = id, name = $"sprite{id}", gridSize = gridSize, renderingLayer = layer, renderingOrder = 5 };
        if (withPictures)
        {
            sprite.bottomTexture.texture = Picture($"s{id}-bottom");
            sprite.bottomRightTexture.texture = Picture($"s{id}-bottom-right");
            sprite.rightTexture.texture = Picture($"s{id}-right");
            sprite.topRightTexture.texture = Picture($"s{id}-top-right");
            sprite.topTexture.texture = Picture($"s{id}-top");
        }
        Sprites.sprites[id] = sprite;
        return sprite;
    }

    private static VillageHost EmptyVillage()
    {
        var village = new VillageHost();
        village.ClearVillage();
        AddSprite(FacingSprite, 1, withPictures: true);
        AddSprite(PatchlessSprite, 4, withPictures: false, Common.RenderingLayer.GROUND);
        // The body sprite has a known scale, offset and tile count, from which the size and
        // placement test works out its expected numbers.
        var body = AddSprite(BodySprite, 4, withPictures: true);
        body.bottomTexture.scale = 50f;
        body.bottomTexture.offsetX = 256f / 1.414f;
        body.bottomTexture.offsetY = -128f / 1.414f;
        body.bottomTexture.numberOfColumns = 4;
        body.bottomTexture.numberOfRows = 2;
        VillageHost.AddKind(TroopKind, "Troop", 1, isCharacter: true, speed: 2f).idleSprites.Add(FacingSprite);
        VillageHost.AddKind(HutKind, "Hut", 2).idleSprites.Add(FacingSprite);
        var layered = VillageHost.AddKind(LayeredKind, "Layered", 4);
        // The order matters: the sprite without a picture is layer 0, where a ground patch would
        // be, and the body is layer 1.
        layered.idleSprites.AddRange([PatchlessSprite, BodySprite]);
        return village;
    }

    /// <summary>
    /// Fails unless the item is drawn with exactly one quad, so it also checks the size of the
    /// stack.
    /// </summary>
    private static RenderQuadScript OnlyQuad(BaseItemScript item) => Assert.Single(item.Renderer.GetRenderQuads());

    private static string PictureOf(RenderQuadScript quad) => quad.MeshRenderer.material!.mainTexture!.Path;

    /// <summary>
    /// Mirroring is a scale of -1 in x on the container, which turns over the whole stack at once.
    /// </summary>
    private static Vector3 Mirroring(BaseItemScript item) => item.Renderer.RenderQuadsContainer.transform.localScale;

    private static Vector2[] Uv(RenderQuadScript quad) => quad.MeshFilter.mesh!.uv;

    [Fact]
    public void CharactersAreMirroredForTheLeftFacingsWithTheRightHandSheets()
    {
        var mirrored = new Vector3(-1, 1, 1);
        // In this order, so that each facing is reached from the one before (mirrored to plain and back).
        (Common.Direction facing, string picture, Vector3 mirroring)[] cases =
        [
            (Common.Direction.RIGHT, "s951-right", Vector3.One),
            (Common.Direction.LEFT, "s951-right", mirrored),
            (Common.Direction.TOP_LEFT, "s951-top-right", mirrored),
            (Common.Direction.BOTTOM_LEFT, "s951-bottom-right", mirrored),
            (Common.Direction.BOTTOM, "s951-bottom", Vector3.One),
        ];
        using var village = EmptyVillage();
        var troop = village.Add(TroopKind, 10, 10);
        foreach (var (facing, picture, mirroring) in cases)
        {
            troop.SetDirection(facing);
            // A new facing is taken up by the renderer in the frame that follows, so the checks
            // need this step.
            village.Host.Step(1);
            Assert.Equal(picture, PictureOf(OnlyQuad(troop)));
            Assert.Equal(mirroring, Mirroring(troop));
        }
    }

    [Fact]
    public void BuildingsFacingLeftShowTheRightHandSheetUnmirrored()
    {
        using var village = EmptyVillage();
        var hut = village.Add(HutKind, 10, 10);

        hut.SetDirection(Common.Direction.LEFT);
        village.Host.Step(1);

        // A building uses the same sheet as a character facing left, but its container keeps the
        // plain scale.
        Assert.Equal("s951-right", PictureOf(OnlyQuad(hut)));
        Assert.Equal(Vector3.One, Mirroring(hut));
    }

    [Fact]
    public void TheStackIsRebuiltOnlyWhenStateOrFacingChanges()
    {
        using var village = EmptyVillage();
        var troop = village.Add(TroopKind, 10, 10);
        troop.SetDirection(Common.Direction.TOP);
        village.Host.Step(1);
        // Kept to compare by identity, since a rebuilt stack could show the same picture with a
        // new quad.
        var quad = OnlyQuad(troop);

        // Setting the values the unit already has must not cause a rebuild, even over several
        // frames.
        troop.SetDirection(Common.Direction.TOP);
        troop.SetState(troop.state);
        village.Host.Step(3);
        Assert.Same(quad, OnlyQuad(troop));

        // The kind was given idle sprites only, so this state has nothing to show.
        troop.SetState(Common.State.WALK);
        village.Host.Step(1);
        // No walking sprites: the unit is drawn with nothing until its state changes again.
        Assert.Empty(troop.Renderer.GetRenderQuads());
        Assert.False(quad.Exists());
        troop.SetState(Common.State.IDLE);
        village.Host.Step(1);
        // Back in the idle state the unit gets a fresh quad, as the old one was destroyed on the
        // way.
        Assert.NotSame(quad, OnlyQuad(troop));
    }

    [Fact]
    public void CharactersGetOneRandomOffsetOfAtMostAThirdOfACell()
    {
        using var village = EmptyVillage();
        // All twenty units stand in the same cell, so differences in position can come only from
        // the random offset.
        var offsets = Enumerable.Range(0, 20).Select(i => village.Add(TroopKind, 10, 10))
            .Select(t => t.Renderer.RenderQuadsContainer.transform.localPosition - new Vector3(0.5f, 0, 0.5f)).ToList();

        Assert.All(offsets, o =>
        {
            Assert.InRange(o.X, -0.3f, 0.3f);
            Assert.Equal(0f, o.Y);
            Assert.InRange(o.Z, -0.3f, 0.3f);
        });
        // Leaves room for a few equal draws while still ruling out one offset shared by all units.
        Assert.True(offsets.Distinct().Count() > 15);
        var hut = village.Add(HutKind, 20, 20);
        // Buildings get no random part; the base offset stays half a cell even for this 2-cell
        // hut.
        Assert.Equal(new Vector3(0.5f, 0, 0.5f), hut.Renderer.RenderQuadsContainer.transform.localPosition);
    }

    [Fact]
    public void ALayerWithoutAPictureIsSkippedAndKeepsItsNumber()
    {
        using var village = EmptyVillage();
        var item = village.Add(LayeredKind, 10, 10);
        var body = OnlyQuad(item);

        // Layer 0 had no picture, so there is no ground patch to hide.
        item.Renderer.ShowGroundPatch(false);
        // If the skipped layer had given up its number, the body would have moved down to layer 0
        // and been hidden in place of the patch.
        Assert.True(body.gameObject.activeSelf);
    }

    [Fact]
    public void QuadsAreSizedAndPlacedFromTheSheetNumbers()
    {
        using var village = EmptyVillage();
        var item = village.Add(LayeredKind, 10, 10);
        var quad = OnlyQuad(item).transform;

        // Scale 50 on a sprite drawn for the item's own size: 0.056568 × 50 world units wide, and the
        // height keeps the aspect of one tile (64 × 32 picture, 4 columns, 2 rows: 16 × 16 tiles).
        Assert.Equal(0.056568f * 50f, quad.lossyScale.X, 3);
        // A tile is 64 / 4 = 16 by 32 / 2 = 16 pixels, so the height equals the width of about
        // 2.83. Taking the aspect of the whole picture would give half that height.
        Assert.Equal(0.056568f * 50f, quad.lossyScale.Y, 3);
        // Offsets: 256 / 1.414 sheet pixels make one world unit along the picture plane on a 4-cell item.
        var container = item.Renderer.RenderQuadsContainer.transform;
        // Quads face the camera, so the offset is split along the camera's own axes and not along
        // those of the world.
        var offset = quad.position - container.position;
        var camera = Camera.main!.transform;
        // 256 / 1.414 is about 181 sheet pixels, which come out as 4 units, or some 45 pixels a
        // unit. The vertical offset of -128 / 1.414 gives -2 at the same rate.
        Assert.Equal(4f, Vector3.Dot(offset, camera.right), 3);
        Assert.Equal(-2f, Vector3.Dot(offset, camera.up), 3);
        // The offset must not shift the quad in depth.
        Assert.Equal(0f, Vector3.Dot(offset, camera.forward), 3);
        // Drawing order from the sprite's layer and order.
        Assert.Equal(3205, OnlyQuad(item).MeshRenderer.material!.renderQueue);
    }

    private static TextureSheetAnimationScript NewSheet(VillageHost village, int tilesX, int tilesY, int frames, float fps)
    {
        // A bare quad without an item is enough here, because the sheet script works on its own
        // quad.
        var quad = Utilities.CreateRenderQuad();
        var sheet = quad.GetComponent<TextureSheetAnimationScript>()!;
        sheet.SetTextureSheetData(tilesX, tilesY, frames, fps);
        return sheet;
    }

    /// <summary>
    /// Column and row are the remainder and quotient of the frame by the 4 columns. Frame 5 is
    /// column 1 of row 1, so u runs from 0.25 to 0.5; rows count from the top, so with two rows v
    /// runs from 0 to 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0.25f, 0.5f, 1f)]
    [InlineData(3, 0.75f, 1f, 0.5f, 1f)]
    [InlineData(4, 0f, 0.25f, 0f, 0.5f)]
    [InlineData(5, 0.25f, 0.5f, 0f, 0.5f)]
    public void SheetTilesCountFromTheTopLeft(int frame, float u0, float u1, float v0, float v1)
    {
        using var village = EmptyVillage();
        // The sheet is declared with a single frame, yet SetFrame can reach any of the 8 tiles, so
        // a still picture may use a tile other than the first.
        var sheet = NewSheet(village, 4, 2, 1, 1f);

        sheet.SetFrame(frame);

        // The corners come in the order bottom left, bottom right, top left, top right.
        Assert.Equal([new(u0, v0), new(u1, v0), new(u0, v1), new Vector2(u1, v1)], Uv(sheet.RenderQuad));
        Assert.Equal(frame, sheet.currentFrame);
    }

    [Fact]
    public void AnimationStepsThroughTheFramesAtTheSheetsRate()
    {
        using var village = EmptyVillage();
        var sheet = NewSheet(village, 2, 2, 4, 10f);

        // At 10 frames a second 0.35 seconds make 3.5 frames, hence frame 3. Another 0.1 makes
        // 4.5, which wraps round to frame 0 of 4. Stopping half-way through a frame keeps rounding
        // out of the result.
        village.Host.RunSeconds(0.35f);
        Assert.Equal(3, sheet.currentFrame);
        village.Host.RunSeconds(0.1f);
        Assert.Equal(0, sheet.currentFrame);
    }

    [Fact]
    public void AStillSheetKeepsTheTileItWasGiven()
    {
        using var village = EmptyVillage();
        var sheet = NewSheet(village, 2, 2, 1, 30f);
        sheet.SetFrame(3);
        // The version tells whether the mesh was written again. Neither a second of running time
        // nor setting the same frame once more may change it.
        int version = sheet.RenderQuad.MeshFilter.mesh!.Version;

        village.Host.RunSeconds(1f);
        sheet.SetFrame(3);

        Assert.Equal(3, sheet.currentFrame);
        Assert.Equal(version, sheet.RenderQuad.MeshFilter.mesh!.Version);
    }

    [Fact]
    public void SheetMaterialsAreKeptOnlyForThePicturesOfTheRunningGame()
    {
        // Starts and disposes a first game, so that pictures it left in the static material map
        // would still be there when the second one runs.
        using (new VillageHost()) { }
        using var village = new VillageHost();

        var pictures = Sprites.textureMaterialMap!.Keys.ToList();
        // The check on every key below would pass on an empty map, so the map must hold something
        // first.
        Assert.NotEmpty(pictures);
        // Loading by the same path in the running game has to return the very object used as the
        // key; a texture left over from the first game would be another one.
        Assert.All(pictures, p => Assert.Same(p, village.Host.World.Content.LoadTexture(p.Path)));
    }
    /// <summary>
    /// Paths in the order of the stack, with layer 0 first.
    /// </summary>
    private static List<string> Pictures(BaseItemScript item) => item.Renderer.GetRenderQuads().Select(PictureOf).ToList();

    // The shortest whole-cell move that puts the item on free ground.
    private static Vector3 NearestFreeStep(VillageHost village, BaseItemScript item)
    {
        int size = item.itemData.gridSize;
        // Tries offsets from -6 to 6 both ways, ordered by squared distance. The sort keeps the
        // order of equal distances, so (-1, 0) comes first, followed by (0, -1), (0, 1) and (1,
        // 0).
        var steps = from dx in Enumerable.Range(-6, 13)
                    from dz in Enumerable.Range(-6, 13)
                    where (dx, dz) != (0, 0)
                    orderby dx * dx + dz * dz
                    select new Vector3(dx, 0f, dz);
        // Throws if no spot within those six cells is free, which ends the test at its cause.
        return steps.First(s => village.Ground.IsPositionPlacable(item.GetPosition() + s, size, size, item.instanceId));
    }

    // The game's own kinds, one of each footprint size a builder puts up.
    [Theory]
    [InlineData(2496, 4)]
    [InlineData(8833, 3)]
    [InlineData(3635, 2)]
    [InlineData(7666, 1)]
    public void ABuildingGoingUpStandsInTheScaffoldingOfItsSizeAndShowsFinishedInTheFrameItsCountdownEnds(int itemId, int size)
    {
        using var village = new VillageHost();
        var site = village.Scene.AddItem(itemId, false, true)!;
        Assert.Equal(size, site.itemData.gridSize);
        // The bottom pictures of the idle sprites serve as the reference twice: for the stack
        // inside the scaffolding and for the stack after the countdown.
        var finished = site.itemData.idleSprites.Select(id => Sprites.GetSprite(id)!.bottomTexture.texture!.Path).ToList();
        string shadow = $"sprites/scaffolding-{size}/shadow.png", back = $"sprites/scaffolding-{size}/back.png", front = $"sprites/scaffolding-{size}/front.png";
        village.Host.Step(1);

        // The whole finished stack is still there in its order, layer 0 (patch or wall joints) first, the scaffolding round it.
        var building = Pictures(site);
        // Taking the scaffolding out of the list must leave the finished stack complete and in its
        // order.
        Assert.Equal(finished, building.Where(p => p != shadow && p != back && p != front));
        Assert.Equal(finished[0], building[0]);
        Assert.Contains(shadow, building);
        Assert.Equal(front, building[^1]);

        // Drawn so: the back half before the building's own picture, the front half over it.
        var quads = site.Renderer.GetRenderQuads().Select(q => q.gameObject).ToHashSet();
        var drawn = village.Host.DrawList.Where(d => d.Kind == DrawKind.Mesh && quads.Contains(d.Source)).Select(d => d.Material!.mainTexture!.Path).ToList();
        // Layer 0 is skipped because it holds the patch or joints; the first later sprite on the
        // SPRITE layer is the building's own picture.
        var picture = Sprites.GetSprite(site.itemData.idleSprites.Skip(1).First(id => Sprites.GetSprite(id)!.renderingLayer == Common.RenderingLayer.SPRITE))!.bottomTexture.texture!.Path;
        // A lower index is drawn earlier and so lies underneath. The message lists the drawn order
        // when the check fails.
        Assert.True(drawn.IndexOf(back) < drawn.IndexOf(picture) && drawn.IndexOf(picture) < drawn.IndexOf(front), string.Join(", ", drawn));

        // Still the player's to pick up and move, scaffolding and all.
        var host = village.Host;
        var centre = site.GetCenterPosition();
        // The site must be in view before its centre can be turned into a screen point to tap.
        VillageHost.LookAt(centre);
        host.Step(1);
        // The tap selects the site, which has to come before the drag, as only a tapped item can
        // be dragged.
        host.Pointer.Tap(host.WorldToScreen(centre));
        Assert.Same(site, village.Scene.selectedItem);
        var from = site.GetPosition();
        var step = NearestFreeStep(village, site);
        village.Grab(centre);
        host.Pointer.MoveTo(host.WorldToScreen(centre + step), 10);
        host.Pointer.Release();
        host.Step(2);
        // Where a finger's drag drops it is rounded to cells; that it was moved and put down is what counts here.
        var now = site.GetPosition();
        Assert.NotEqual(from, now);
        Assert.False(site.isLifted);
        // The grid holds the item's instance id at its new cell, so the move reached the ground's
        // books and not just the picture.
        Assert.Equal(site.instanceId, village.Ground.instanceNodes[(int)now.X, (int)now.Z]);
        Assert.Equal(front, Pictures(site)[^1]);

        // Waits for the progress display to go, with one second of slack over the build time. No
        // frame is stepped afterwards, so the stack has to be the finished one in that same frame.
        village.Host.RunUntil(() => !site.UI.progressUIInstance.Exists(), site.itemData.configuration.buildTime + 1f, "the end of the countdown");
        Assert.Equal(finished, Pictures(site));
        // Looks through everything drawn in the village, not just this building's quads.
        Assert.DoesNotContain(village.Host.DrawList, d => d.Kind == DrawKind.Mesh && d.Material?.mainTexture?.Path is { } path && path.Contains("scaffolding"));
    }
}
