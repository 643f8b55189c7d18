using System.Numerics;
using Palisade.Input;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Tests.Platform;

namespace Palisade.Tests.Input;

/// <summary>
/// The village's camera and input over its 44 × 44 ground, with two bare items to tap and a button in
/// the top-right corner; every gesture event is recorded with the frame it came in.
/// </summary>
internal sealed class GestureScene : IDisposable
{
    public sealed record Raised(string name, long frame, CameraManager.CameraEvent evt);

    public readonly TestWorld World;
    public CameraManager Manager = null!;
    public Camera Camera = null!;
    /// <summary>A 3 × 3 item at (10, 10) and a 2 × 2 one at (20, 20).</summary>
    public BaseItemScript Big = null!, Small = null!;
    public Button Button = null!;
    public readonly List<Raised> Events = new();

    public GestureScene() => World = new TestWorld(Build);

    public HeadlessHost Host => World.Host;
    public ScriptedPointer Pointer => Host.Pointer;
    public ScriptedTouches Touches => Host.Touches;

    private void Build()
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera = cameraObject.AddComponent<Camera>();
        Camera.orthographicSize = 12f;
        cameraObject.transform.localRotation = Rotations.FromEuler(30f, 45f, 0f);
        cameraObject.transform.position = new Vector3(22f, 0f, 22f) - cameraObject.transform.forward * 100f;
        Manager = cameraObject.AddComponent<CameraManager>();
        Manager.MainCamera = Camera;

        var ground = new GameObject("Ground") { layer = Layers.NameToLayer("GroundCollider") };
        ground.transform.position = new Vector3(22f, 0f, 22f);
        ground.transform.localRotation = Rotations.FromEuler(90f, 0f, 0f);
        ground.transform.localScale = new Vector3(44f, 44f, 1f);
        ground.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 0.01f);

        Big = Item("Big", 10, 10, 3);
        Small = Item("Small", 20, 20, 2);

        var canvas = Canvas.Create();
        var corner = UiRect.Create("CornerButton", canvas.transform)
            .Place(new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(100f, 50f));
        corner.gameObject.AddComponent<Image>();
        Button = corner.gameObject.AddComponent<Button>();

        Manager.OnItemTap += e => Events.Add(new Raised("tap", GameTime.frameCount, e));
        Manager.OnItemDragStart += e => Events.Add(new Raised("start", GameTime.frameCount, e));
        Manager.OnItemDrag += e => Events.Add(new Raised("drag", GameTime.frameCount, e));
        Manager.OnItemDragStop += e => Events.Add(new Raised("stop", GameTime.frameCount, e));
        Manager.OnTapGround += e => Events.Add(new Raised("ground", GameTime.frameCount, e));
    }

    private static BaseItemScript Item(string name, int x, int z, int size)
    {
        var go = new GameObject(name) { layer = Layers.NameToLayer("BaseItemCollider") };
        go.transform.localPosition = new Vector3(x, 0f, z);
        go.transform.localScale = new Vector3(size, size, size);
        var collider = go.AddComponent<BoxCollider>();
        collider.center = new Vector3(0.5f, 0.5f, 0.5f);
        return go.AddComponent<BaseItemScript>();
    }

    public long Frame => World.World.FrameCount;

    /// <summary>The screen pixel over a ground point.</summary>
    public Vector2 Ground(float x, float z) => Host.WorldToScreen(new Vector3(x, 0f, z));

    /// <summary>The screen pixel over the middle of an item's footprint.</summary>
    public Vector2 Over(BaseItemScript item)
    {
        var p = item.transform.localPosition + item.transform.localScale / 2f;
        return Ground(p.X, p.Z);
    }

    /// <summary>The ground point (y = 0) under a screen pixel, through the camera as it stands now.</summary>
    public Vector3 GroundUnder(Vector2 screen)
    {
        var ray = Camera.ScreenPointToRay(screen);
        return ray.GetPoint(-ray.origin.Y / ray.direction.Y);
    }

    public string Names() => string.Join(",", Events.Select(e => e.name));

    /// <summary>Taps the item so that it becomes the manager's tapped item, and forgets the events.</summary>
    public void TapFirst(BaseItemScript item)
    {
        Pointer.Tap(Over(item));
        Events.Clear();
    }

    /// <summary>Taps the big item, then presses on it and moves half a cell away, the button still down: its drag has begun.</summary>
    public void StartDraggingBig()
    {
        TapFirst(Big);
        Pointer.Press(Over(Big));
        Pointer.MoveTo(Ground(12f, 11.5f));
    }

    /// <summary>Presses on the ground in the middle and drags to the right, still held, over the frames; returns where the press was.</summary>
    public Vector2 StartPan(float pixels, int frames)
    {
        var from = Ground(22f, 22f);
        Pointer.Press(from);
        Pointer.MoveTo(from + new Vector2(pixels, 0f), frames);
        return from;
    }

    public Vector3 CameraPosition => Camera.transform.position;

    public void Dispose() => World.Dispose();
}
