using System.Numerics;
using BenchmarkDotNet.Attributes;
using Palisade.Village;

namespace Palisade.Bench;

/// <summary>
/// One frame of the default village in the headless host (update, routines and the draw list; no
/// GPU): standing still, while a building is dragged, and while the ground is panned.
/// </summary>
[MemoryDiagnoser]
public class VillageFrameBench
{
    private VillageFixture _fixture = null!;
    private Vector2 _dragFrom;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _fixture = new VillageFixture();
        var hut = SceneManager.instance.GetAllItems().First(i => i.itemData.id == 3635);
        _dragFrom = _fixture.Host.WorldToScreen(hut.GetCenterPosition());
    }

    [GlobalCleanup]
    public void Cleanup() => _fixture.Dispose();

    [Benchmark(Baseline = true, Description = "village frame")]
    public void Frame() => _fixture.Host.Step(1);

    [IterationSetup(Target = nameof(DragFrame))]
    public void StartDrag()
    {
        // Select, then hold: the next frames move the building with the pointer.
        _fixture.Host.Pointer.Tap(_dragFrom);
        _fixture.Host.Pointer.Press(_dragFrom);
        _step = 0;
    }

    [IterationCleanup(Target = nameof(DragFrame))]
    public void EndDrag() => _fixture.Host.Pointer.Release();

    [Benchmark(Description = "village frame, dragging a building")]
    public void DragFrame()
    {
        _step++;
        // Back and forth over a few cells, so the footprint check and the wall joining run.
        float offset = 40f * MathF.Sin(_step * 0.05f);
        _fixture.Host.Pointer.MoveTo(_dragFrom + new Vector2(offset, 0f));
    }

    [IterationSetup(Target = nameof(PanFrame))]
    public void StartPan()
    {
        _fixture.Host.Pointer.Press(new Vector2(200f, 200f));
        _step = 0;
    }

    [IterationCleanup(Target = nameof(PanFrame))]
    public void EndPan() => _fixture.Host.Pointer.Release();

    [Benchmark(Description = "village frame, panning")]
    public void PanFrame()
    {
        _step++;
        float offset = 60f * MathF.Sin(_step * 0.05f);
        _fixture.Host.Pointer.MoveTo(new Vector2(200f + offset, 200f + offset / 2f));
    }
}
