/*
 * Plays selection and dragging through the scripted pointer and checks the building's position,
 * the ground's cells, the saved file and what is drawn. Most tests start from a Yard, which sets
 * up the village and turns ground coordinates into pointer actions. A drag is a tap to select, a
 * Grab that keeps the pointer down, a MoveTo and a Release. A release on free cells places and
 * saves the building; on taken cells, or beyond the ground, it stays lifted until it is dragged on
 * or deselected. The wall tests also follow how neighbours change their tiles along the way.
 */
using System.Numerics;
using Palisade.Data;
using Palisade.Input;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Tests.Ui;
using Palisade.Ui;
using Palisade.Village;

namespace Palisade.Tests.Village;

/// <summary>Selecting, dragging and dropping buildings in the running village, with the mouse, as the player does.</summary>
public class SelectionTests
{
    /// <summary>
    /// Ids for kinds that the tests add themselves. Adding goes by host, so a test that places one
    /// of these must have registered it first.
    /// </summary>
    private const int BigKind = 9971, SmallKind = 9972, WallKind = 9973, MineKind = 9974;
    private const int WallSprite = 973;

    /// <summary>
    /// Owns the village host, so disposing the yard ends the village with it.
    /// </summary>
    private sealed class Yard : IDisposable
    {
        public readonly VillageHost Village = new();
        /// <summary>
        /// Both stay null when the yard is built without buildings.
        /// </summary>
        public BaseItemScript Big = null!, Small = null!;

        public HeadlessHost Host => Village.Host;
        public ScriptedPointer Pointer => Host.Pointer;
        public SceneManager Scene => Village.Scene;

        /// <summary>An empty village with a 3 × 3 building at (24, 24) and a 2 × 2 one at (28, 24), both saved.</summary>
        public Yard(bool withBuildings = true)
        {
            // Kinds are registered before anything of them is placed, and the save comes after
            // both buildings stand, so that the file holds their home positions from the start.
            Village.ClearVillage();
            VillageHost.AddKind(BigKind, "BigHouse", 3);
            VillageHost.AddKind(SmallKind, "SmallHouse", 2);
            if (!withBuildings) return;
            Big = Village.Add(BigKind, 24, 24);
            Small = Village.Add(SmallKind, 28, 24);
            DataBaseManager.instance.SaveScene();
            LookAt(26f, 26f);
        }

        /// <summary>
        /// Brings the point into the camera's view; tests that build elsewhere must call it before
        /// they aim there.
        /// </summary>
        public void LookAt(float x, float z) => VillageHost.LookAt(VillageHost.At(x, z));

        /// <summary>
        /// Projects a point at height 0 with the current camera, so a result is out of date once
        /// the camera has moved.
        /// </summary>
        public Vector2 Ground(float x, float z) => Host.WorldToScreen(new Vector3(x, 0f, z));

        public void Tap(float x, float z) => Pointer.Tap(Ground(x, z));

        /// <summary>
        /// Leaves the pointer pressed: a MoveTo after it drags, and the drag lasts until Release.
        /// </summary>
        public void Grab(float x, float z) => Village.Grab(VillageHost.At(x, z));

        /// <summary>Selects the 3 × 3 building and drags it, still held, onto the point over the frames.</summary>
        public void DragBig(float x, float z, int frames = 1)
        {
            // Selecting comes first, as a building is dragged once it has been tapped. The grab
            // then lies 1.4 from the corner at (24, 24) on both axes, and the building keeps that
            // distance, rounded down to whole cells: a finger at 28.5 gives 27.1 and so cell 27.
            Tap(25.5f, 25.5f);
            Grab(25.4f, 25.4f);
            Pointer.MoveTo(Ground(x, z), frames);
        }

        public Vector3 PositionOf(BaseItemScript item) => item.GetPosition();

        /// <summary>
        /// Reads the file anew at each call, and fails if it holds no record of the item or more
        /// than one.
        /// </summary>
        public SavedVillage.Record Saved(BaseItemScript item) =>
            Assert.Single(SavedVillage.Read(Village.SaveFile), r => r.instanceId == item.instanceId);

        /// <summary>
        /// Counts all matching sounds recorded so far, so a test takes the count beforehand and
        /// compares the difference.
        /// </summary>
        public int ClicksOf(string clip) => Host.Sounds.Count(s => s.Clip.Contains(clip));

        /// <summary>
        /// Looks at what was drawn, not at the grid's own field, so it also catches a grid that has
        /// the right picture but is not shown.
        /// </summary>
        public bool DrawsPicture(string picture) =>
            Host.DrawList.Any(d => d.Kind == DrawKind.Sprite && d.Texture?.Path == UiArt.PathOf(picture));

        public void Dispose() => Village.Dispose();
    }

    [Fact]
    public void ATapSelectsAndATapOnTheGroundDeselects()
    {
        using var yard = new Yard();
        yard.Tap(20f, 32f);
        Assert.Null(yard.Scene.selectedItem);

        yard.Tap(25.5f, 25.5f);
        Assert.Same(yard.Big, yard.Scene.selectedItem);
        Assert.NotNull(yard.Big.UI.selectionUIInstance);
        // Selection alone creates the grid but keeps it hidden; dragging shows it.
        Assert.False(yard.Big.footprintGrid!.isShown);

        yard.Tap(29f, 25f);
        Assert.Same(yard.Small, yard.Scene.selectedItem);
        // The former selection's UI is checked after a frame has run, which gives its removal time
        // to take effect.
        yard.Host.Step(1);
        Assert.False(yard.Big.UI.selectionUIInstance.Exists());
        Assert.Null(yard.Big.footprintGrid);

        yard.Tap(20f, 32f);
        Assert.Null(yard.Scene.selectedItem);
    }

    [Fact]
    public void ATapOnABuildingSelectsItAlthoughTheTallBoxOfALowBuildingInFrontReachesOverIt()
    {
        using var village = new VillageHost();
        var townCentre = Assert.Single(village.ItemsNamed("Town Center"));
        var goldMine = Assert.Single(village.ItemsNamed("Gold Mine"));
        var point = village.Host.WorldToScreen(townCentre.GetCenterPosition());
        // The ray to the middle of the town centre's footprint passes through the gold mine's box first.
        var hits = Physics.RaycastAll(Camera.main!.ScreenPointToRay(point), 1000f, Layers.GetMask("BaseItemCollider"));
        // Makes sure that the mine really is the nearest hit. Otherwise a plain nearest-box choice
        // would pass this test as well.
        Assert.Same(goldMine, hits[0].collider.GetComponent<BaseItemScript>());

        village.Host.Pointer.Tap(point);
        Assert.Same(townCentre, village.Scene.selectedItem);
    }

    [Fact]
    public void ABuildingDraggedByItsCornerFollowsCellByCellKeepingTheFingersOffset()
    {
        using var yard = new Yard();
        yard.Tap(24.5f, 24.5f);
        // Taken after the selecting tap, so that a sound from that tap does not count as a step of
        // the drag.
        int clicks = yard.ClicksOf("Tap1");

        yard.Grab(24.5f, 24.5f);
        // With the offset of 0.5 the corner would be at (24.4, 24.3), still in its own cell: no
        // move and no click, though the grid shows already.
        yard.Pointer.MoveTo(yard.Ground(24.9f, 24.8f));
        Assert.Equal(new Vector3(24f, 0f, 24f), yard.PositionOf(yard.Big));
        Assert.Equal(clicks, yard.ClicksOf("Tap1"));
        Assert.True(yard.Big.footprintGrid!.isShown);

        // The finger is 0.5 into the corner cell: the building's corner stays half a cell behind it.
        yard.Pointer.MoveTo(yard.Ground(27.7f, 25.2f));
        Assert.Equal(new Vector3(27f, 0f, 24f), yard.PositionOf(yard.Big));
        Assert.Equal(clicks + 1, yard.ClicksOf("Tap1"));
        // The corner comes to (27.4, 24.9), the same cell as before, so there is no second click.
        yard.Pointer.MoveTo(yard.Ground(27.9f, 25.4f));
        Assert.Equal(clicks + 1, yard.ClicksOf("Tap1"));

        // Less the offset this is (30.1, 28.4), hence cell (30, 28).
        yard.Pointer.MoveTo(yard.Ground(30.6f, 28.9f));
        Assert.Equal(new Vector3(30f, 0f, 28f), yard.PositionOf(yard.Big));
        Assert.Equal(UiArt.GridGreen, yard.Big.footprintGrid.picture);
        yard.Pointer.Release();

        Assert.Equal(new SavedVillage.Record(yard.Big.instanceId, BigKind, 30, 28), yard.Saved(yard.Big));
        // The footprint now covers 30 to 32 by 28 to 30, so this asks for its far corner cell; the
        // next line checks that the old cells were given up.
        Assert.Same(yard.Big, yard.Village.Ground.GetItemInPosition(new Vector3(32f, 0f, 30f)));
        Assert.Null(yard.Village.Ground.GetItemInPosition(new Vector3(24f, 0f, 24f)));
        Assert.False(yard.Big.footprintGrid.isShown);
    }

    /// <summary>
    /// Less the grab offset of 1.4, 28.5 gives column 27, and columns 27 to 29 run into the small
    /// building at 28. Likewise 43.5 gives column 42, and columns 42 to 44 pass the last column,
    /// 43.
    /// </summary>
    public static TheoryData<string, float, float, int, int> InvalidDrops => new()
    {
        // The finger grabs the building at (25.4, 25.4), just inside the cell next to its corner.
        { "half over the other building", 28.5f, 25.5f, 27, 24 },
        { "partly off the ground", 43.5f, 25.5f, 42, 24 },
    };

    [Theory]
    [MemberData(nameof(InvalidDrops))]
    public void ADropItCannotTakeHangsRedAndUnsavedUntilTheDeselectionTakesItHomeAndSavesIt(string where, float x, float z, int cellX, int cellZ)
    {
        using var yard = new Yard();
        yard.DragBig(x, z, frames: 4);
        Assert.Equal(UiArt.GridRed, yard.Big.footprintGrid!.picture);
        Assert.True(yard.DrawsPicture(UiArt.GridRed), $"a red footprint {where}");
        Assert.False(yard.DrawsPicture(UiArt.GridGreen));

        // With the file gone, its absence after the release proves that the drop wrote nothing;
        // comparing contents could miss a save of the same data.
        File.Delete(yard.Village.SaveFile);
        yard.Pointer.Release();
        yard.Host.Step(1);
        Assert.False(File.Exists(yard.Village.SaveFile), "nothing is saved");
        Assert.Equal(new Vector3(cellX, 0f, cellZ), yard.PositionOf(yard.Big));
        Assert.True(yard.Big.isLifted);
        Assert.True(yard.DrawsPicture(UiArt.GridRed), "the footprint stays red");
        // A hanging building does not claim the cells beneath it: they still belong to the one
        // standing there.
        Assert.Same(yard.Small, yard.Village.Ground.GetItemInPosition(new Vector3(28f, 0f, 24f)));

        // A tap on bare ground deselects, and it is this that sends the hanging building home and
        // writes the file again.
        yard.Tap(20f, 32f);
        Assert.Null(yard.Scene.selectedItem);
        Assert.Equal(new Vector3(24f, 0f, 24f), yard.PositionOf(yard.Big));
        Assert.False(yard.Big.isLifted);
        Assert.Equal(new SavedVillage.Record(yard.Big.instanceId, BigKind, 24, 24), yard.Saved(yard.Big));
        // The far corner of the 3 × 3 footprint at (24, 24), so the ground has the whole building
        // back.
        Assert.Same(yard.Big, yard.Village.Ground.GetItemInPosition(new Vector3(26f, 0f, 26f)));
    }

    [Fact]
    public void AHangingBuildingCanBeDraggedOnAndDroppedOnAFreeSpot()
    {
        using var yard = new Yard();
        yard.DragBig(28.5f, 25.5f, frames: 3);
        yard.Pointer.Release();
        Assert.True(yard.Big.isLifted);

        // The building hangs at (27, 24), so this press is again 1.4 from its corner. Moving to
        // (28.5, 29.5) puts it at (27, 28), clear of the small building, which ends at row 25.
        yard.Grab(28.4f, 25.4f);
        yard.Pointer.MoveTo(yard.Ground(28.5f, 29.5f), frames: 4);
        Assert.Equal(UiArt.GridGreen, yard.Big.footprintGrid!.picture);
        yard.Pointer.Release();
        Assert.False(yard.Big.isLifted);
        Assert.Equal(new SavedVillage.Record(yard.Big.instanceId, BigKind, 27, 28), yard.Saved(yard.Big));

        // Dropped validly, its last valid place is the new one: a deselection leaves it there.
        yard.Tap(20f, 32f);
        Assert.Equal(new Vector3(27f, 0f, 28f), yard.PositionOf(yard.Big));
    }

    [Fact]
    public void TheFootprintGridDrawsOverTheBuildingsBelowButUnderTheLiftedBuildingAndItsFigure()
    {
        const int tower = 4764, barrack = 8833;
        using var yard = new Yard(withBuildings: false);
        var lifted = yard.Village.Add(tower, 24, 24);
        var below = yard.Village.Add(barrack, 28, 24);
        yard.LookAt(26f, 26f);
        yard.Host.Step(1);
        // The tower carries one connected item, drawn as an item of its own; the order checks
        // below have to include it.
        var figure = Assert.Single(lifted.connectedItems);

        yard.Tap(25.5f, 25.5f);
        Assert.Same(lifted, yard.Scene.selectedItem);
        yard.Grab(25.4f, 25.4f);
        // Takes the tower to column 27, over the barrack at 28, so that the pictures of both and
        // the grid overlap.
        yard.Pointer.MoveTo(yard.Ground(28.5f, 25.5f), frames: 4);
        Assert.Equal(UiArt.GridRed, lifted.footprintGrid!.picture);

        var draws = yard.Host.DrawList;
        // Returns positions in the draw list. A later entry is drawn over an earlier one, so
        // comparing positions compares what covers what.
        List<int> Where(Func<DrawCommand, bool> test) => Enumerable.Range(0, draws.Count).Where(i => test(draws[i])).ToList();
        // Picks the quads whose nearest item above them is the given one. The figure's quads
        // therefore do not count as the tower's and are asked for separately.
        bool PictureOf(DrawCommand d, BaseItemScript item) =>
            d.Source.GetComponent<RenderQuadScript>() != null && d.Source.GetComponentInParent<BaseItemScript>() == item;
        var belowPictures = Where(d => PictureOf(d, below));
        var grid = Where(d => d.Source.GetComponentInParent<FootprintGridScript>() != null);
        var liftedPictures = Where(d => PictureOf(d, lifted) || PictureOf(d, figure));
        var labels = Where(d => d.Kind == DrawKind.Text && d.Source.GetComponentInParent<BaseItemSelectionUIScript>() != null);
        // An empty group would leave the Max and Min below nothing to compare, so a missing
        // picture is reported here first.
        Assert.All(new[] { belowPictures, grid, liftedPictures, labels }, Assert.NotEmpty);
        // Comparing the last of one group with the first of the next proves the order for all
        // their draws, not just for one pair.
        Assert.True(belowPictures.Max() < grid.Min(), "the grid draws over the building it is dragged onto");
        Assert.True(grid.Max() < liftedPictures.Min(), "the lifted building and its figure draw over their grid");
        Assert.True(liftedPictures.Max() < labels.Min(), "the name and level draw over the lifted building");

        // Dropped on a free spot, it takes its place among the others again.
        yard.Pointer.Release();
        yard.Grab(28.4f, 25.4f);
        // Column 27 again but row 29, which is free, so this release places the tower.
        yard.Pointer.MoveTo(yard.Ground(28.5f, 30.5f), frames: 4);
        yard.Pointer.Release();
        yard.Host.Step(1);
        Assert.False(lifted.isLifted);
        // Lifted pictures draw above the grid's queue; once placed they must be below it again, or
        // the building would cover those standing in front of it.
        Assert.All(yard.Host.DrawList.Where(d => PictureOf(d, lifted) || PictureOf(d, figure)),
            d => Assert.True(d.RenderQueue < Sprites.FootprintGridQueue, $"{d} draws among the items again"));
    }

    [Fact]
    public void ABuildingDroppedPartlyOnItsOwnFormerCellsIsPlaced()
    {
        using var yard = new Yard();
        // One cell further along z: the new footprint shares six of its nine cells with the old
        // one, and these must not count as taken.
        yard.DragBig(25.5f, 26.5f);
        Assert.Equal(UiArt.GridGreen, yard.Big.footprintGrid!.picture);
        yard.Pointer.Release();
        Assert.Equal(new SavedVillage.Record(yard.Big.instanceId, BigKind, 24, 25), yard.Saved(yard.Big));
    }

    [Fact]
    public void WhenItsOldPlaceWasTakenMeanwhileAHangingBuildingGoesToTheNearestFreeSpot()
    {
        using var yard = new Yard();
        yard.DragBig(28.5f, 25.5f, frames: 3);
        yard.Pointer.Release();
        // A purchase lands on the cells the hanging building left.
        var newcomer = yard.Village.Add(SmallKind, 24, 24);

        // The newcomer has taken part of the old footprint at (24, 24), so the deselection has to
        // find another place.
        yard.Tap(20f, 32f);
        Assert.False(yard.Big.isLifted);
        var at = yard.PositionOf(yard.Big);
        // The building already stands on these cells, so its own id is passed to keep it from
        // blocking itself.
        Assert.True(yard.Village.Ground.IsPositionPlacable(at, 3, 3, yard.Big.instanceId));
        Assert.Same(yard.Big, yard.Village.Ground.GetItemInPosition(at));
        Assert.Same(newcomer, yard.Village.Ground.GetItemInPosition(new Vector3(24f, 0f, 24f)));
        // The spot found is saved as well, so a reload brings the building back there and not onto
        // the newcomer.
        Assert.Equal(new SavedVillage.Record(yard.Big.instanceId, BigKind, (int)at.X, (int)at.Z), yard.Saved(yard.Big));
    }

    [Fact]
    public void APurchaseWhileABuildingHangsLeavesItsCellsAloneSoThatTheVillageComesBackWhole()
    {
        const int townCentre = 2496, builderHut = 3635, gems = 3336, cannon = 1712, wall = 7666;
        using var yard = new Yard(withBuildings: false);
        // The ground full in blocks of 4: the only room for a 3 × 3 building is the cannon's own.
        for (int bx = 0; bx < 44; bx += 4)
            for (int bz = 0; bz < 44; bz += 4)
            {
                // This block is filled with four 2 × 2 items in place of a town centre.
                if (bx == 0 && bz == 0)
                {
                    yard.Village.Add(builderHut, 0, 0);
                    yard.Village.Add(gems, 2, 0);
                    yard.Village.Add(gems, 0, 2);
                    yard.Village.Add(gems, 2, 2);
                }
                else if (bx == 4 && bz == 0)
                {
                    // The 3 × 3 cannon at (5, 1) leaves an edge of seven cells in its block, and
                    // the walls fill it: four along x = 4 and three along z = 0. That makes 9 + 7
                    // = 16 cells, none free.
                    yard.Village.Add(cannon, 5, 1);
                    for (int i = 0; i < 4; i++) yard.Village.Add(wall, 4, i);
                    for (int i = 1; i < 4; i++) yard.Village.Add(wall, 4 + i, 0);
                }
                else
                {
                    yard.Village.Add(townCentre, bx, bz);
                }
            }
        DataBaseManager.instance.GetSavedScene().items.Clear();
        // Saved while the cannon stands at home, so the file has it at (5, 1), the place the load
        // further down must bring back.
        DataBaseManager.instance.SaveScene();
        yard.LookAt(6f, 4f);
        yard.Host.Step(1);
        // The cannon covers 5 to 7 by 1 to 3, so this is its middle cell.
        var lifted = yard.Village.Ground.GetItemInPosition(new Vector3(6f, 0f, 2f))!;

        yard.Tap(6.5f, 2.5f);
        Assert.Same(lifted, yard.Scene.selectedItem);
        yard.Grab(6.4f, 2.4f);
        // Less the offset of 1.4 the cannon lands at (5, 5), on the town centre at (4, 4), and so
        // it hangs when released.
        yard.Pointer.MoveTo(yard.Ground(6.5f, 6.5f), frames: 4);
        yard.Pointer.Release();
        Assert.True(lifted.isLifted);
        // The one gap of the right size is where the hanging cannon came from. If the purchase
        // took it, the file would hold two buildings on the same cells and a load would have to
        // skip one.
        Windows.Buy(yard.Village, ShopWindowScript.SubCategory.CANNON);
        yard.Host.Step(1);

        Assert.DoesNotContain(SavedVillage.Read(yard.Village.SaveFile), r => r.itemId == cannon && r.instanceId != lifted.instanceId);
        // Left for another scene and back while it hangs: it is where the file has it, and nothing is skipped.
        yard.Village.Load();
        Assert.DoesNotContain(yard.Village.Errors, e => e.Contains("skipped", StringComparison.Ordinal));
        // Found by its id, which survives the load while the object does not.
        Assert.Equal(new Vector3(5f, 0f, 1f), yard.Village.Scene.GetItemInstances()[lifted.instanceId].GetPosition());
        Palisade.Tests.Reliability.VillageInvariants.SaveFileMatchesTheVillage(yard.Village.SaveFile);
    }

    [Fact]
    public void AProducerWhoseTapCollectedIsSelectedByTheDragThatFollowsSoThatAHangingDropStillGoesHome()
    {
        using var yard = new Yard();
        var kind = VillageHost.AddKind(MineKind, "Mine", 3);
        // Fills in 3600 / 3600 = 1 s, well within the limit of the wait below.
        kind.configuration.productionRate = 3600f;
        kind.configuration.product = "gold";
        var mine = yard.Village.Add(MineKind, 20, 24);
        yard.Host.RunUntil(() => mine.Production.readyForCollection, 5f, "the mine to fill");

        // This tap is spent on collecting, so the mine is the item tapped last and yet not
        // selected.
        yard.Tap(21.5f, 25.5f);
        Assert.False(mine.Production.readyForCollection);
        Assert.Null(yard.Scene.selectedItem);

        // The camera lets the item tapped last be dragged, whatever its tap did.
        yard.Grab(21.4f, 25.4f);
        // Without this selection the tap on the ground later would have nothing to deselect, and
        // the mine would hang for good.
        Assert.Same(mine, yard.Scene.selectedItem);
        // Takes the mine to column 23, where its three columns reach the big building at 24.
        yard.Pointer.MoveTo(yard.Ground(24.5f, 25.5f), frames: 3);
        yard.Pointer.Release();
        Assert.True(mine.isLifted);

        yard.Tap(20f, 32f);
        Assert.Equal(new Vector3(20f, 0f, 24f), mine.GetPosition());
        Assert.False(mine.isLifted);
        Assert.Same(mine, yard.Village.Ground.GetItemInPosition(new Vector3(21f, 0f, 25f)));
    }

    [Fact]
    public void TheWholeGroundGridShowsForThreeSecondsFromTheLastCall()
    {
        using var yard = new Yard(withBuildings: false);
        var grid = yard.Scene.Grid;
        yard.Scene.ShowGrid();
        Assert.True(grid.activeSelf);
        // The second call comes at 2 s. At 4.5 s the grid must still show, being 2.5 s after that
        // call, and at 5.1 s, 3.1 s after it, it must be gone.
        yard.Host.RunSeconds(2f);
        yard.Scene.ShowGrid();
        yard.Host.RunSeconds(2.5f);
        Assert.True(grid.activeSelf, "the second call started the three seconds again");
        yard.Host.RunSeconds(0.6f);
        Assert.False(grid.activeSelf);
    }

    [Fact]
    public void InTheAttackModeTapsAndDragsMoveAndSelectNothing()
    {
        using var yard = new Yard();
        yard.Scene.gameMode = Common.GameMode.ATTACK;
        yard.Tap(25.5f, 25.5f);
        Assert.Null(yard.Scene.selectedItem);

        yard.Grab(25.4f, 25.4f);
        // In the normal mode this drag would end on free cells at (19, 29), so the unchanged
        // position is owed to the mode and not to a refused drop.
        yard.Pointer.MoveTo(yard.Ground(20.5f, 30.5f), frames: 4);
        yard.Pointer.Release();
        Assert.Equal(new Vector3(24f, 0f, 24f), yard.PositionOf(yard.Big));
        // The record is still the one that the yard saved when it was built.
        Assert.Equal(new SavedVillage.Record(yard.Big.instanceId, BigKind, 24, 24), yard.Saved(yard.Big));
    }

    /// <summary>
    /// Registers the sprite before the kind that refers to it. A wall kind is needed here because
    /// its tile depends on the neighbours.
    /// </summary>
    private static void AddWallKind()
    {
        var sprite = new SpriteCollection.SpriteData { id = WallSprite, name = "wall-tiles", gridSize = 1 };
        foreach (var sheet in new[] { sprite.bottomTexture, sprite.bottomRightTexture, sprite.rightTexture, sprite.topRightTexture, sprite.topTexture })
        {
            // A blank picture at four bytes per pixel. Cut into 2 × 2 it gives four frames, and
            // the tests read a frame's number, not its pixels.
            sheet.texture = new Texture("wall-tiles", 64, 64, new byte[64 * 64 * 4]);
            sheet.numberOfColumns = 2;
            sheet.numberOfRows = 2;
        }
        Sprites.sprites[WallSprite] = sprite;
        VillageHost.AddKind(WallKind, "Wall", 1).idleSprites.Add(WallSprite);
    }

    /// <summary>
    /// The frame of the first quad stands for how the wall is joined. In a row along x it is 1 for
    /// a wall with another at the next higher x, and 0 for the last.
    /// </summary>
    private static int TileOf(BaseItemScript wall) =>
        wall.Renderer.GetRenderQuads()[0].GetComponent<TextureSheetAnimationScript>()!.currentFrame;

    [Fact]
    public void DraggingAWallRejoinsTheWallsWhenItIsLiftedAndWhenItIsDropped()
    {
        using var yard = new Yard(withBuildings: false);
        AddWallKind();
        var first = yard.Village.Add(WallKind, 10, 10);
        var middle = yard.Village.Add(WallKind, 11, 10);
        var last = yard.Village.Add(WallKind, 12, 10);
        yard.LookAt(11f, 11f);
        // Pressed well inside the middle wall, so that the ray does not graze the first one in front of it.
        Assert.Equal([1, 1, 0], new[] { TileOf(first), TileOf(middle), TileOf(last) });

        yard.Tap(11.7f, 10.4f);
        yard.Grab(11.7f, 10.4f);
        // The grab is (0.7, 0.4) into the cell, so this puts the wall at (11, 13), off the row.
        yard.Pointer.MoveTo(yard.Ground(11.9f, 13.5f), frames: 3);
        // The first wall has lost its neighbour as soon as the middle one is lifted, before any
        // drop.
        Assert.Equal(0, TileOf(first));

        // Back on its own cell: the row is whole again.
        yard.Pointer.MoveTo(yard.Ground(11.8f, 10.5f), frames: 3);
        // Being over its own cell is not enough: while the wall is held, the row stays parted, and
        // the release joins it.
        Assert.Equal(0, TileOf(first));
        yard.Pointer.Release();
        Assert.Equal([1, 1, 0], new[] { TileOf(first), TileOf(middle), TileOf(last) });

        // Dropped away from the row, neither end joins it.
        yard.Grab(11.7f, 10.4f);
        // Less the same offset this is (11.2, 14.1), so the wall is placed at (11, 14), where no
        // other wall touches it.
        yard.Pointer.MoveTo(yard.Ground(11.9f, 14.5f), frames: 3);
        yard.Pointer.Release();
        Assert.Equal([0, 0, 0], new[] { TileOf(first), TileOf(middle), TileOf(last) });
        Assert.Equal(new SavedVillage.Record(middle.instanceId, WallKind, 11, 14), yard.Saved(middle));
    }

    [Fact]
    public void AWallReturningFromAHangingDropRejoinsItsRow()
    {
        using var yard = new Yard(withBuildings: false);
        AddWallKind();
        var first = yard.Village.Add(WallKind, 10, 10);
        var middle = yard.Village.Add(WallKind, 11, 10);
        yard.Village.Add(WallKind, 12, 10);
        // Covers 11 to 12 by 13 to 14, so that the drop at (11, 13) below is refused.
        yard.Village.Add(SmallKind, 11, 13);
        yard.LookAt(11f, 11f);

        yard.Tap(11.7f, 10.4f);
        yard.Grab(11.7f, 10.4f);
        yard.Pointer.MoveTo(yard.Ground(11.9f, 13.5f), frames: 3);
        yard.Pointer.Release();
        Assert.True(middle.isLifted);
        // The gap stays open while the wall hangs, since it holds no place in the row.
        Assert.Equal(0, TileOf(first));

        yard.Tap(20f, 20f);
        Assert.Equal(new Vector3(11f, 0f, 10f), middle.GetPosition());
        // The deselection must refresh the neighbours too, not just move the wall home; otherwise
        // the first one would keep its end tile beside a wall.
        Assert.Equal(1, TileOf(first));
    }
}
