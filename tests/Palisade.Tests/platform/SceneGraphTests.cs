/*
 * Compares the scene graph's kept values with plain recomputation. The first test changes a random
 * forest of objects step by step, and after a change compares active states, world matrices and
 * positions with PlainActiveInHierarchy and PlainLocalToWorld, which walk the parents afresh on
 * each call. The other two fill a world with sprites and texts, step the host once and examine its
 * draw list: first what it holds and in what order, then how it leaves commands that tie. Fixed
 * seeds make a failing run repeatable, so adding or moving a random draw changes the whole run.
 */
using System.Numerics;
using Palisade.Platform;

namespace Palisade.Tests.Platform;

/// <summary>
/// What the scene graph keeps between reads (the active state in the hierarchy, world matrices, the
/// draw list's order) against the same things worked out from scratch, through seeded runs of the
/// changes the game makes: showing, hiding, moving, turning, scaling, giving another parent, destroying.
/// </summary>
public class SceneGraphTests
{
    /// <summary>
    /// One switched-off ancestor is enough to hide the object. A destroyed object counts as
    /// inactive even if its own flag and those above it are still on.
    /// </summary>
    private static bool PlainActiveInHierarchy(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
            if (!t.gameObject.activeSelf) return false;
        return !go.IsDestroyed;
    }

    /// <summary>
    /// Row vectors again: scale, turn, move, then the parent's whole matrix on the right. The tests
    /// compare matrices exactly, so regrouping these products could fail them through rounding
    /// alone.
    /// </summary>
    private static Matrix4x4 PlainLocalToWorld(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) *
                    Matrix4x4.CreateTranslation(t.localPosition);
        return t.parent == null ? local : local * PlainLocalToWorld(t.parent);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Kept_active_states_and_world_matrices_follow_every_change(int seed)
    {
        using var w = new TestWorld();
        var random = new Random(seed);
        var objects = new List<GameObject>();
        for (int i = 0; i < 30; i++)
        {
            // The first object is a root, and later ones get a parent three times in four. Parents
            // come from objects already made, so the starting forest has no loops.
            var parent = i > 0 && random.Next(4) > 0 ? objects[random.Next(objects.Count)].transform : null;
            var go = new GameObject($"o{i}", parent);
            go.transform.localPosition = new Vector3(random.Next(-5, 6), random.Next(3), random.Next(-5, 6));
            objects.Add(go);
        }

        for (int step = 0; step < 600; step++)
        {
            var go = objects[random.Next(objects.Count)];
            if (go.IsDestroyed) continue;
            switch (random.Next(7))
            {
                case 0: go.SetActive(!go.activeSelf); break;
                case 1: go.transform.localPosition += new Vector3(random.Next(-2, 3), 0f, random.Next(-2, 3)); break;
                case 2: go.transform.localEulerAngles = new Vector3(0f, random.Next(360), 0f); break;
                case 3: go.transform.localScale = new Vector3(1f + random.Next(3) * 0.5f); break;
                case 4:
                    {
                        var target = new Vector3(random.Next(-9, 10), 0f, random.Next(-9, 10));
                        go.transform.position = target;
                        // Placed through the inverse of the parent's world matrix as it stands now.
                        var parent = go.transform.parent;
                        // Without a parent, local and world position are the same, so the target
                        // must come back unchanged.
                        if (parent == null) Assert.Equal(target, go.transform.localPosition);
                        else if (Matrix4x4.Invert(PlainLocalToWorld(parent), out var inverse)) Assert.Equal(Vector3.Transform(target, inverse), go.transform.localPosition);
                        break;
                    }
                case 5:
                    {
                        var other = objects[random.Next(objects.Count)];
                        bool loop = false;
                        // Starts at the new parent itself, so choosing the object as its own
                        // parent counts as a loop too. A loop would leave the plain walks up the
                        // parents without an end.
                        for (var t = other.transform; t != null; t = t.parent) loop |= t == go.transform;
                        if (!loop && !other.IsDestroyed) go.transform.SetParent(random.Next(5) == 0 ? null : other.transform, random.Next(2) == 0);
                        break;
                    }
                default:
                    // About one step in seventy destroys. The host steps either way, so the checks
                    // below also run on values kept across a frame.
                    if (random.Next(10) == 0) GameObject.Destroy(go);
                    w.Host.Step(1);
                    break;
            }

            foreach (var o in objects)
            {
                // Read in a shuffled order too, so that a child is sometimes asked before its parent.
                var probe = objects[random.Next(objects.Count)];
                Assert.Equal(PlainActiveInHierarchy(probe), probe.activeInHierarchy);
                Assert.Equal(PlainActiveInHierarchy(o), o.activeInHierarchy);
                // A destroyed object is held only to its active state; its matrix and position are
                // not compared.
                if (o.IsDestroyed) continue;
                Assert.Equal(PlainLocalToWorld(o.transform), o.transform.localToWorldMatrix);
                Assert.Equal(Vector3.Transform(o.transform.localPosition, o.transform.parent == null ? Matrix4x4.Identity : PlainLocalToWorld(o.transform.parent)),
                    o.transform.position);
            }
        }
        // Guards on the run itself: without a destroyed object and a living hidden one, the
        // comparisons above would have passed without meeting those cases.
        Assert.Contains(objects, o => o.IsDestroyed);
        Assert.Contains(objects, o => !o.activeInHierarchy && !o.IsDestroyed);
    }

    [Fact]
    public void The_draw_list_holds_what_is_shown_ordered_by_queue_then_back_to_front_then_creation()
    {
        using var w = new TestWorld();
        var random = new Random(5);
        var picture = new Texture("p", 1, 1, new byte[4]);
        var renderers = new List<Behaviour>();
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject($"s{i}");
            // Few distinct depths and queues, so that many items tie on them.
            go.transform.position = new Vector3(random.Next(3), 0f, random.Next(4));
            if (i % 5 == 0)
            {
                var text = go.AddComponent<TextMesh>();
                text.text = i % 10 == 0 ? "" : "t";
                text.sortingOrder = random.Next(2);
                renderers.Add(text);
            }
            var sprite = go.AddComponent<SpriteRenderer>();
            sprite.sprite = i % 7 == 3 ? null : picture;
            sprite.sortingOrder = random.Next(3);
            renderers.Add(sprite);
            if (i % 9 == 4) go.SetActive(false);
            if (i % 11 == 6) sprite.enabled = false;
            if (i % 13 == 8) GameObject.Destroy(go);
        }
        // What is destroyed this frame is still drawn in it.
        var shown = renderers.Where(r => r.isActiveAndEnabled
            && (r is SpriteRenderer { sprite: not null } || r is TextMesh { text.Length: > 0 })).Select(r => r.gameObject).ToList();
        w.Host.Step(1);

        var drawn = w.Host.DrawList;
        // Sorting both sides by name compares the contents and leaves the order to the loop below.
        // An object showing both a text and a sprite must appear twice.
        Assert.Equal(shown.OrderBy(g => g.name), drawn.Select(d => d.Source).OrderBy(g => g.name));
        for (int i = 1; i < drawn.Count; i++)
        {
            var (a, b) = (drawn[i - 1], drawn[i]);
            // Neighbours are enough, because the rule carries over from pair to pair. In one
            // queue, depth 3 may stand before depth 2 but not after it; equal Order is allowed.
            Assert.True(a.RenderQueue < b.RenderQueue
                || (a.RenderQueue == b.RenderQueue && (a.Depth > b.Depth || (a.Depth == b.Depth && a.Order <= b.Order))), $"{a} before {b}");
        }
        foreach (var d in drawn)
            Assert.Equal(d.Source.transform.localToWorldMatrix, d.World);
    }

    // Queues past 65,535 do not fit the packed sort and take the other way.
    [Theory]
    [InlineData(0)]
    [InlineData(70_000)]
    public void Commands_alike_in_queue_and_depth_draw_by_creation_and_tied_ones_as_the_drawing_sort_leaves_them(int queueOffset)
    {
        using var w = new TestWorld();
        var random = new Random(7);
        var picture = new Texture("p", 1, 1, new byte[4]);
        var objects = Enumerable.Range(0, 40).Select(i => new GameObject($"o{i}")).ToList();
        foreach (var go in objects) go.transform.position = new Vector3(random.Next(2), 0f, random.Next(2));
        // Newest object first, so that the collected order runs against creation; a second picture on
        // every third object ties with its first whenever their queues meet.
        int tone = 0;
        // The red step gives each of the 54 sprites its own colour, which later serves as its
        // identity. Two sprites of one colour would break the matching by Single.
        void Picture(GameObject go)
        {
            var sprite = go.AddComponent<SpriteRenderer>();
            sprite.sprite = picture;
            sprite.sortingOrder = queueOffset + random.Next(2);
            sprite.color = new Color(++tone / 256f, 0f, 0f, 1f);
        }
        for (int i = objects.Count - 1; i >= 0; i--) Picture(objects[i]);
        for (int i = 0; i < objects.Count; i += 3) Picture(objects[i]);
        w.Host.Step(1);

        var drawn = w.Host.DrawList.ToList();
        // The commands in the order the world lists their components. Single throws if a sprite
        // has no command or more than one.
        var collected = w.Host.World.DrawingComponents.OfType<SpriteRenderer>()
            .Select(s => drawn.Single(d => d.Color == s.color)).ToArray();
        // Makes sure the collected order really runs against creation somewhere, as otherwise a
        // missing comparison by Order could go unnoticed.
        Assert.Contains(collected.Zip(collected.Skip(1)), p => p.First.RenderQueue == p.Second.RenderQueue
            && p.First.Depth == p.Second.Depth && p.First.Order > p.Second.Order);
        // Full ties must occur too, or the last comparison would say nothing about them.
        Assert.Contains(drawn.Zip(drawn.Skip(1)), p => p.First.RenderQueue == p.Second.RenderQueue
            && p.First.Depth == p.Second.Depth && p.First.Order == p.Second.Order);
        // The drawing order's sort over the commands as collected, ties and all.
        collected.AsSpan().Sort((a, b) =>
        {
            int c = a.RenderQueue.CompareTo(b.RenderQueue);
            if (c != 0) return c;
            // The operands are swapped so that the greater depth comes first: for depths 3 and 2
            // this gives -1, which keeps 3 in front.
            c = b.Depth.CompareTo(a.Depth);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        });
        // Span sorting is not stable, so where full ties end up depends on the input order and the
        // algorithm. Replacing either side with a stable sort can fail here although the queues,
        // depths and creation order are right.
        Assert.Equal(collected.Select(c => c.Color), drawn.Select(d => d.Color));
    }
}
