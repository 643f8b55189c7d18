/*
 * Builds a random interface of two canvases and a tree of nodes inside the scene callback of a
 * TestWorld, then changes it step by step. After a change, Answers reads everything once from the
 * kept layout, Invalidate throws that layout away, and Answers reads again; the two lists must
 * match line for line. A second test covers the opposite error, laying out again without need, by
 * planting a false rectangle and watching whether it survives. One seeded Random drives both the
 * building and the changes, so a failing seed repeats exactly.
 */
using System.Numerics;
using Palisade.Platform;

namespace Palisade.Tests.Platform;

/// <summary>
/// The interface keeps its layout between frames until something it reads changes. Seeded runs of every
/// kind of change a screen goes through compare what the kept layout answers (rectangles, what draws,
/// what takes a press, which buttons answer) with a layout worked out afresh.
/// </summary>
public class KeptLayoutTests
{
    /// <summary>
    /// Nodes keeps its destroyed entries, so readers have to skip them; in return its count never
    /// falls and serves to number new nodes.
    /// </summary>
    private sealed class Screen
    {
        public readonly List<UiRect> Nodes = new();
        public readonly List<Canvas> Canvases = new();
        public GameObject Holder = null!, Shelf = null!, World = null!;
    }

    /// <summary>
    /// The canvases come first because a node needs a parent to choose from, and each new node may
    /// then hang under an earlier one. Must run while a world is open.
    /// </summary>
    private static Screen Build(Random random)
    {
        var screen = new Screen();
        screen.Canvases.Add(Canvas.Create("Back"));
        // A second canvas under an object that is not part of any interface, so that giving that object
        // another parent can nest the canvas in the first.
        screen.Holder = new GameObject("Holder");
        var front = Canvas.Create("Front", sortingOrder: 1);
        front.transform.SetParent(screen.Holder.transform, false);
        screen.Canvases.Add(front);
        for (int i = 0; i < 28; i++) screen.Nodes.Add(AddNode(screen, random, $"n{i}"));
        // An object of no interface inside the back canvas's tree: a canvas put under it is nested there.
        screen.Shelf = new GameObject("Shelf", screen.Nodes[0].transform);
        // A world object with a child, as an item with its pictures is.
        screen.World = new GameObject("World object");
        _ = new GameObject("Picture", screen.World.transform);
        return screen;
    }

    /// <summary>
    /// Hangs a new node under a random live node or canvas, with random parts. The order of the
    /// draws matters: one more or one fewer shifts all that follows for the same seed.
    /// </summary>
    private static UiRect AddNode(Screen screen, Random random, string name)
    {
        var parents = screen.Nodes.Where(n => !n.gameObject.IsDestroyed).Select(n => n.transform)
            .Concat(screen.Canvases.Select(c => c.transform)).ToList();
        // Halving 0, 1 or 2 gives 0, 0.5 or 1, the two edges and the middle.
        var rect = UiRect.Create(name, parents[random.Next(parents.Count)])
            .Place(new Vector2(random.Next(3) / 2f, random.Next(3) / 2f), new Vector2(random.Next(-60, 61), random.Next(-60, 61)),
                new Vector2(random.Next(20, 300), random.Next(20, 200)));
        var go = rect.gameObject;
        // A draw of 4 adds nothing, so some nodes are bare rectangles that only carry children.
        switch (random.Next(5))
        {
            case 0: go.AddComponent<Image>(); break;
            case 1: go.AddComponent<Text>().text = name; break;
            case 2: go.AddComponent<Image>(); go.AddComponent<Button>(); break;
            case 3: go.AddComponent<Button>(); break;
        }
        if (random.Next(4) == 0) go.AddComponent<CanvasGroup>();
        if (random.Next(3) == 0)
        {
            var grid = go.AddComponent<GridLayoutGroup>();
            grid.cellSize = new Vector2(random.Next(20, 80), random.Next(20, 80));
            // The cast is not checked, so the bound has to follow the values GridConstraint has.
            grid.constraint = (GridConstraint)random.Next(3);
            grid.fitWidth = random.Next(2) == 0;
        }
        if (random.Next(6) == 0) go.AddComponent<ScrollRect>().content = rect;
        return rect;
    }

    // Everything the layout answers, read in one go; the first read lays out if the layout is out of date.
    private static List<string> Answers(GameWorld world, Screen screen)
    {
        var answers = new List<string>();
        foreach (var n in screen.Nodes)
        {
            if (n.gameObject.IsDestroyed) continue;
            answers.Add($"{n.name} {n.screenRect} {n.visibleScreenRect} {n.screenScale}");
            if (n.GetComponent<Button>() is { } button)
                answers.Add($"{n.name} interactable {button.IsInteractable()} found {world.Ui.FindPressableControl(n.name)}");
        }
        var draws = new List<UiDrawCommand>();
        // The commands are listed in the order they are collected, so a change in drawing order
        // alone counts as a difference too.
        world.Ui.CollectDraws(draws);
        foreach (var d in draws) answers.Add($"draw {d.Source?.name} {d.Kind} {d.Rect} {d.Clip} {d.Color} {d.Rotation} {d.Scale}");
        // Probes the screen every 40 pixels, edges included: 33 by 19 points at 1280 x 720. Only
        // hits are listed, so a lost or added one shifts the list.
        for (int x = 0; x <= world.ScreenWidth; x += 40)
            for (int y = 0; y <= world.ScreenHeight; y += 40)
                if (world.Ui.IsOverControl(new Vector2(x, y))) answers.Add($"over {x},{y}");
        return answers;
    }

    /// <summary>
    /// The part of that type on the node, or null when it has none.
    /// </summary>
    private static T? Any<T>(UiRect node) where T : Behaviour => node.gameObject.GetComponent<T>();

    // A live node that has the part, or null.
    private static T? Pick<T>(List<UiRect> live, Random random) where T : Behaviour
    {
        var having = live.Select(Any<T>).Where(p => p != null).ToList();
        return having.Count == 0 ? null : having[random.Next(having.Count)];
    }

    [Theory]
    [InlineData(21)]
    [InlineData(22)]
    [InlineData(23)]
    [InlineData(24)]
    public void The_kept_layout_answers_as_a_fresh_one_after_every_kind_of_change(int seed)
    {
        // Shared by Build and the loop below, so the seed fixes the starting screen as well as the
        // changes.
        var random = new Random(seed);
        Screen screen = null!;
        using var w = new TestWorld(() => screen = Build(random));
        var world = w.World;
        w.Host.Step(1);
        var done = new HashSet<string>();

        for (int step = 0; step < 1200; step++)
        {
            // Worked out anew in each step, since nodes are added and destroyed along the way.
            var live = screen.Nodes.Where(n => !n.gameObject.IsDestroyed).ToList();
            var node = live[random.Next(live.Count)];
            var go = node.gameObject;
            string change;
            // Cases 0 to 18 change something directly and 19 runs a frame. Where a case finds
            // nothing suitable, its continue leaves the whole step, and nothing is compared.
            switch (random.Next(20))
            {
                case 0: go.SetActive(!go.activeSelf); change = "shown or hidden"; break;
                case 1: node.anchoredPosition += new Vector2(random.Next(-40, 41), random.Next(-40, 41)); change = "moved"; break;
                case 2: node.sizeDelta = new Vector2(random.Next(10, 400), random.Next(10, 300)); change = "resized"; break;
                case 3:
                    node.anchorMin = new Vector2(random.Next(2) / 2f, random.Next(2) / 2f);
                    // Adding 0 or 0.5 to the minimum keeps the maximum from falling below it or
                    // rising above 1. Equal anchors fix the size on that axis, different ones
                    // stretch it with the parent.
                    node.anchorMax = node.anchorMin + new Vector2(random.Next(2) / 2f, random.Next(2) / 2f);
                    node.pivot = new Vector2(random.Next(3) / 2f, random.Next(3) / 2f);
                    change = "anchored";
                    break;
                case 4: go.transform.localScale = new Vector3(0.5f + random.Next(4) * 0.25f, 0.5f + random.Next(4) * 0.25f, 1f); change = "scaled"; break;
                case 5: go.transform.localEulerAngles = new Vector3(0f, 0f, random.Next(4) * 15f); change = "turned"; break;
                case 6:
                    {
                        // One time in eight the node goes straight under a canvas, which may be a
                        // different one from before.
                        var other = random.Next(8) == 0 ? screen.Canvases[random.Next(2)].transform : live[random.Next(live.Count)].transform;
                        bool loop = false;
                        // Climbs from the new parent to the root. Meeting the node itself, at the
                        // first step or higher up, means the move would close a circle, so the
                        // node goes under the first canvas instead.
                        for (var t = other; t != null; t = t.parent) loop |= t == go.transform;
                        go.transform.SetParent(loop ? screen.Canvases[0].transform : other, random.Next(2) == 0);
                        change = "given another parent";
                        break;
                    }
                case 7:
                    {
                        // The last choice switches one of the two canvases and not a part of the
                        // node, so it finds something even on a bare node.
                        Behaviour? part = random.Next(6) switch
                        {
                            0 => Any<Image>(node),
                            1 => Any<Button>(node),
                            2 => Any<ScrollRect>(node),
                            3 => Any<GridLayoutGroup>(node),
                            4 => Any<CanvasGroup>(node),
                            _ => screen.Canvases[random.Next(2)],
                        };
                        if (part == null) continue;
                        part.enabled = !part.enabled;
                        change = $"{part.GetType().Name} switched";
                        break;
                    }
                case 8:
                    if (Pick<Graphic>(live, random) is not { } graphic) continue;
                    graphic.raycastTarget = !graphic.raycastTarget;
                    change = "press-taking picture";
                    break;
                case 9:
                    {
                        var group = Pick<CanvasGroup>(live, random);
                        if (group == null) continue;
                        switch (random.Next(3))
                        {
                            // Gives 0, 0.5 or 1: invisible, half visible and full.
                            case 0: group.alpha = random.Next(3) / 2f; break;
                            case 1: group.blocksRaycasts = !group.blocksRaycasts; break;
                            default: group.interactable = !group.interactable; break;
                        }
                        change = "group";
                        break;
                    }
                case 10:
                    {
                        var grid = Pick<GridLayoutGroup>(live, random);
                        if (grid == null) continue;
                        switch (random.Next(7))
                        {
                            case 0: grid.cellSize = new Vector2(random.Next(20, 90), random.Next(20, 90)); break;
                            case 1: grid.spacing = new Vector2(random.Next(10), random.Next(10)); break;
                            case 2: grid.padding = new RectPadding(random.Next(10), random.Next(10), random.Next(10), random.Next(10)); break;
                            case 3: grid.constraint = (GridConstraint)random.Next(3); break;
                            // From 1 to 3, so the grid is never asked for zero rows or columns.
                            case 4: grid.constraintCount = random.Next(1, 4); break;
                            case 5: grid.startAxis = (GridAxis)random.Next(2); break;
                            default: grid.fitWidth = !grid.fitWidth; grid.fitHeight = random.Next(2) == 0; break;
                        }
                        change = "grid";
                        break;
                    }
                case 11:
                    {
                        // Only nodes directly under an object with a grid qualify, since the flag
                        // concerns the cell a grid would give them.
                        var inGrid = live.Where(n => n.transform.parent?.gameObject.GetComponent<GridLayoutGroup>() != null).ToList();
                        if (inGrid.Count == 0) continue;
                        var cell = inGrid[random.Next(inGrid.Count)];
                        cell.ignoreLayout = !cell.ignoreLayout;
                        change = "out of the grid";
                        break;
                    }
                case 12:
                    // Below 12 live nodes nothing more is destroyed, which leaves the other
                    // changes something to work on.
                    if (live.Count < 12) continue;
                    // Children go too, but only when a frame ends, which here takes a later step
                    // that draws the default case. Until then the node still counts as live and
                    // can be picked again.
                    GameObject.Destroy(go);
                    change = "destroyed";
                    break;
                case 13:
                    switch (random.Next(4))
                    {
                        // A part is added only where the node lacks it. If it has the drawn kind
                        // already, the guard fails and the default skips the step.
                        case 0 when Any<Graphic>(node) == null: go.AddComponent<Image>(); break;
                        case 1 when Any<Button>(node) == null: go.AddComponent<Button>(); break;
                        case 2 when Any<CanvasGroup>(node) == null: go.AddComponent<CanvasGroup>().alpha = 0.5f; break;
                        case 3 when Any<GridLayoutGroup>(node) == null: go.AddComponent<GridLayoutGroup>(); break;
                        default: continue;
                    }
                    change = "part added";
                    break;
                // Numbered by all nodes ever added, destroyed ones included, so names stay unique;
                // Answers looks buttons up by name and relies on that.
                case 14: screen.Nodes.Add(AddNode(screen, random, $"n{screen.Nodes.Count}")); change = "node added"; break;
                case 15:
                    {
                        var canvas = screen.Canvases[random.Next(2)];
                        switch (random.Next(3))
                        {
                            // From -1 to 2, so the two canvases can change places or share the
                            // same order.
                            case 0: canvas.sortingOrder = random.Next(-1, 3); break;
                            case 1: canvas.fit = (CanvasFit)random.Next(2); break;
                            default: canvas.referenceResolution = random.Next(2) == 0 ? new Vector2(1280f, 720f) : new Vector2(1024f, 768f); break;
                        }
                        change = "canvas";
                        break;
                    }
                case 16:
                    {
                        // Null puts the holder at the root, the shelf nests the front canvas
                        // inside the back one's tree, and a node can lie in either canvas.
                        Transform? place = random.Next(3) switch { 0 => null, 1 => screen.Shelf.transform, _ => node.transform };
                        // A place somewhere below the holder itself would close a circle, so the
                        // holder goes to the root instead.
                        for (var t = place; t != null; t = t.parent) if (t == screen.Holder.transform) place = null;
                        screen.Holder.transform.SetParent(place, false);
                        change = "holder of the front canvas given another parent";
                        break;
                    }
                case 17:
                    (world.ScreenWidth, world.ScreenHeight) = random.Next(2) == 0 ? (1280, 720) : (1600, 900);
                    change = "window resized";
                    break;
                case 18:
                    {
                        // Objects of no interface: one holding a canvas, one inside a canvas's tree, one in the world.
                        var other = random.Next(3) switch { 0 => screen.Holder, 1 => screen.Shelf, _ => screen.World };
                        other.SetActive(!other.activeSelf);
                        change = "holder, shelf or world object shown or hidden";
                        break;
                    }
                default: w.Host.Step(1); change = "a frame"; break;
            }
            // The first word stands for the kind of change. A switched part counts under its type
            // name, so 'Image switched' and 'Button switched' are two kinds.
            done.Add(change.Split(' ')[0]);

            // Has to be read before Invalidate. If the change failed to mark the layout as out of
            // date, these answers still describe the screen as it was before.
            var kept = Answers(world, screen);
            world.Ui.Invalidate();
            var fresh = Answers(world, screen);
            // Except compares the lists as sets, so the message shows up to three lines that only
            // one side has. If just the order differs, both parts of it are empty.
            Assert.True(kept.SequenceEqual(fresh),
                $"step {step}, after '{change}' of {go.name}: kept {string.Join("; ", kept.Except(fresh).Take(3))} / fresh {string.Join("; ", fresh.Except(kept).Take(3))}");
        }
        // The run went through every kind of change.
        Assert.True(done.Count >= 19, string.Join(", ", done));
    }

    [Fact]
    public void The_layout_is_kept_over_frames_in_which_nothing_it_reads_changed()
    {
        var random = new Random(3);
        Screen screen = null!;
        using var w = new TestWorld(() => screen = Build(random));
        w.Host.Step(2);
        // An active node is needed, as its rectangle has to be one the layout works out.
        var node = screen.Nodes.First(n => n.gameObject.activeInHierarchy);
        // This read also makes sure the layout is up to date before the result is tampered with.
        var before = node.screenRect;
        // Changing the kept result behind the layout's back shows whether the next frames lay out again.
        node.Screen = new RectF(1f, 2f, 3f, 4f);
        w.Host.Step(3);
        // The false rectangle is still there after three frames, so none of them laid out again.
        Assert.Equal(new RectF(1f, 2f, 3f, 4f), node.screenRect);
        // Setting a position counts as a change even when the value is the same, so the next read
        // lays out afresh and the true rectangle returns.
        node.anchoredPosition = node.anchoredPosition;
        Assert.Equal(before, node.screenRect);
    }
}
