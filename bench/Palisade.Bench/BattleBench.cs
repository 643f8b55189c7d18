using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Palisade.Data;
using Palisade.Platform;
using Palisade.Scenes;
using Palisade.Ui;
using Palisade.Village;

namespace Palisade.Bench;

/// <summary>
/// The battle in the headless host (no GPU): a whole battle of all 20 troops against the enemy village
/// from deployment to the result, and single frames of a battle under way with 20 troops; each with the
/// frame's draw list built, as a shown frame has it, and as bare simulation without it.
/// </summary>
[MemoryDiagnoser]
// On a shared machine the median and the fastest run say more than the mean.
[MedianColumn, MinColumn]
public class BattleBench
{
    /// <summary>Whether every frame also builds its draw list.</summary>
    [Params(true, false)]
    public bool Drawn;

    /// <summary>Where the army is sent in: open ground south-east of the enemy village.</summary>
    public static readonly Vector3 DeploymentPoint = new(30f, 0f, 14f);

    // Game time the battle may take before it counts as stuck.
    private const float MaxBattleSeconds = 600f;
    // Frames of one measured run of battle frames: ten seconds of a battle under way.
    private const int FramesPerIteration = 600;

    private HeadlessHost _host = null!;
    private string _folder = "";
    private double _gameSeconds, _wallSeconds;
    private int _battles;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "palisade-bench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(new HostOptions { DataFolder = _folder, Seed = 1, Game = new PalisadeGame(), RecordDrawList = Drawn });
        _host.LoadScene("village");
        _host.RunUntil(() => SceneManager.instance != null && SceneManager.instance.GetAllItems().Count > 100, 30f, "the default village");
        _gameSeconds = _wallSeconds = 0;
        _battles = 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_battles > 0)
            Console.WriteLine($"// whole battle (drawn: {Drawn}): {_gameSeconds / _battles:F1} game s per battle, {_gameSeconds / _wallSeconds:F0} game s per wall s over {_battles} battles");
        _host.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Starts the battle over and sends in all 20 troops.</summary>
    private void StartBattle() => StartBattle(_host);

    /// <summary>Starts a battle in the host's village and sends in all 20 troops.</summary>
    public static void StartBattle(HeadlessHost host)
    {
        var scene = SceneManager.instance;
        scene.EnterAttackMode();
        host.RunUntil(() => !scene.battleOver && scene.gameMode == Common.GameMode.ATTACK && AttackOverlayWindowScript.instance != null,
            5f, "a fresh battle");
        for (int kind = 0; kind <= 1; kind++)
        {
            scene.selectedUnit = kind;
            for (int i = 0; i < 10; i++)
                scene.DeployUnit(DeploymentPoint + new Vector3(i % 3 * 0.3f, 0f, i / 3 * 0.3f));
        }
    }

    [IterationSetup(Target = nameof(WholeBattle))]
    public void SetupWholeBattle() => StartBattle();

    [Benchmark(Description = "whole battle, 20 troops, to the result")]
    [InvocationCount(1)]
    public void WholeBattle()
    {
        var scene = SceneManager.instance;
        double start = GameTime.time;
        var watch = Stopwatch.StartNew();
        _host.RunUntil(() => scene.battleOver, MaxBattleSeconds, "the battle's end");
        _wallSeconds += watch.Elapsed.TotalSeconds;
        _gameSeconds += GameTime.time - start;
        _battles++;
    }

    [IterationSetup(Target = nameof(BattleFrame))]
    public void SetupBattleFrames()
    {
        StartBattle();
        // The army on its way and at the first buildings.
        _host.RunSeconds(3f);
    }

    [Benchmark(Description = "battle frame, 20 troops", OperationsPerInvoke = FramesPerIteration)]
    [InvocationCount(1)]
    public void BattleFrame() => _host.Step(FramesPerIteration);
}
