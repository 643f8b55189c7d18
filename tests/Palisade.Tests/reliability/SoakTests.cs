using System.Numerics;
using Palisade.Data;
using Palisade.Platform;
using Palisade.Tests.Village;
using Palisade.Village;

namespace Palisade.Tests.Reliability;

/// <summary>
/// The village and the battle driven by random input with a fixed seed: taps, drags, pans, pinches,
/// the wheel, every visible button (purchases, training, attacks, returns), leaving and coming back,
/// checked after every step.
/// PALISADE_SOAK_MINUTES sets the game time (the suite runs a short soak).
/// </summary>
public class SoakTests
{
    private static float Minutes =>
        float.TryParse(Environment.GetEnvironmentVariable("PALISADE_SOAK_MINUTES"), System.Globalization.CultureInfo.InvariantCulture, out var m) && m > 0 ? m : 4f;

    // Leaves the village for the kingdom: pressed on purpose now and then, not among the other buttons.
    private static readonly HashSet<string> LeavesTheVillage = ["KingdomButton"];

    [Fact]
    public void RandomPlayKeepsTheVillageConsistent()
    {
        var random = new Random(2026);
        using var village = new VillageHost();
        var host = village.Host;
        var counts = new Dictionary<string, int>();
        long memoryAtStart = 0;
        var quarters = new List<long>();
        int steps = 0, attacks = 0, visits = 0;
        var recent = new Queue<string>();
        var mode = Common.GameMode.NORMAL;
        float endTime = Minutes * 60f;

        while (GameTime.time < endTime)
        {
            var action = Act(village, random);
            // Left for the kingdom (also by a tap that found its button): back home, loaded from the file.
            if (host.World.Scenes.ActiveScene != "village")
            {
                village.Load();
                visits++;
            }
            counts[action] = counts.GetValueOrDefault(action) + 1;
            steps++;
            if (SceneManager.instance.gameMode != mode)
            {
                mode = SceneManager.instance.gameMode;
                if (mode == Common.GameMode.ATTACK) attacks++;
            }

            recent.Enqueue(action);
            if (recent.Count > 8) recent.Dequeue();
            try
            {
                VillageInvariants.NoExceptionLogged(host);
                VillageInvariants.NothingSkippedOnLoad(host);
                if (!InTransition())
                {
                    VillageInvariants.GridMatchesRegistry();
                    VillageInvariants.SaveFileMatchesTheVillage(village.SaveFile);
                }
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"after step {steps} (the last ones: {string.Join(", ", recent)}): {e.Message}");
            }
            if (steps == 200) memoryAtStart = SettledMemory();
            if (GameTime.time >= endTime * (quarters.Count + 1) / 4f) quarters.Add(SettledMemory());
        }

        long memoryAtEnd = SettledMemory();
        Console.WriteLine($"soak: {Minutes} min of game time, {steps} steps, {attacks} attacks, {visits} visits to the kingdom: {string.Join(", ", counts.OrderBy(c => c.Key).Select(c => $"{c.Key} {c.Value}"))}; " +
                          $"managed memory {memoryAtStart / 1024} KB after warm-up, then by quarters {string.Join(", ", quarters.Select(q => $"{q / 1024} KB"))}; {host.Log.Count} log lines and {host.Sounds.Count} played sounds held, {host.World.Objects.Count} objects");
        Assert.True(counts.GetValueOrDefault("button") > 10, "the soak pressed too few buttons to mean anything");
        Assert.True(attacks > 0, "the soak never went into battle");
        Assert.True(visits > 0, "the soak never left the village and came back");
        // Flat, give or take what a bigger village holds: no growth without bound.
        Assert.True(memoryAtEnd < memoryAtStart * 3 + 64 * 1024 * 1024, $"memory grew from {memoryAtStart} to {memoryAtEnd}");
    }

    private static long SettledMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static bool InTransition() => GameObject.Find("SceneEnteringWindow").Exists();

    private static string Act(VillageHost village, Random random)
    {
        var host = village.Host;
        var pointer = host.Pointer;
        var screen = new Vector2(host.World.ScreenWidth, host.World.ScreenHeight);
        Vector2 AnyPoint() => new(random.NextSingle() * screen.X, random.NextSingle() * screen.Y);

        // Now and then the player visits the kingdom and comes back, which loads the village from the file.
        if (random.Next(40) == 0 && host.World.Ui.FindPressableControl("KingdomButton") != null)
        {
            host.Click("KingdomButton");
            for (int frame = 0; frame < 300 && host.World.Scenes.ActiveScene == "village"; frame++) host.Step(1);
            return "kingdom";
        }
        switch (random.Next(10))
        {
            case 0:
                pointer.Tap(AnyPoint());
                return "tap";
            case 1:
            case 2:
                {
                    var items = SceneManager.instance.GetAllItems();
                    if (items.Count == 0) goto case 0;
                    var item = items[random.Next(items.Count)];
                    var at = host.WorldToScreen(item.GetCenterPosition());
                    pointer.Tap(at);
                    if (random.Next(2) == 0)
                    {
                        // Drag the selection somewhere, maybe onto something else or off the grid.
                        pointer.Press(at);
                        pointer.MoveTo(at + new Vector2(random.Next(-300, 300), random.Next(-200, 200)), frames: random.Next(2, 30));
                        pointer.Release();
                        return "drag";
                    }
                    return "tap item";
                }
            case 3:
                {
                    var from = AnyPoint();
                    pointer.Press(from);
                    pointer.MoveTo(from + new Vector2(random.Next(-400, 400), random.Next(-300, 300)), frames: random.Next(2, 20));
                    pointer.Release();
                    return "pan";
                }
            case 4:
                {
                    var centre = AnyPoint();
                    float spread = random.Next(40, 200), to = random.Next(40, 300);
                    host.Touches.Set(Finger(0, centre - new Vector2(spread, 0f), TouchPhase.Began), Finger(1, centre + new Vector2(spread, 0f), TouchPhase.Began));
                    for (int i = 0; i < 10; i++)
                        host.Touches.Set(Finger(0, centre - new Vector2(to, 0f), TouchPhase.Moved), Finger(1, centre + new Vector2(to, 0f), TouchPhase.Moved));
                    host.Touches.Set(Finger(0, centre - new Vector2(to, 0f), TouchPhase.Ended), Finger(1, centre + new Vector2(to, 0f), TouchPhase.Ended));
                    return "pinch";
                }
            case 5:
                pointer.MoveTo(AnyPoint());
                pointer.Scroll(random.Next(-3, 4));
                return "wheel";
            case 6:
            case 7:
            case 8:
                {
                    var buttons = host.World.FindComponents<Button>()
                        .Where(b => b.Exists() && !LeavesTheVillage.Contains(b.gameObject.name) && host.World.Ui.FindPressableControl(b.gameObject.name) != null)
                        .Select(b => b.gameObject.name).Distinct().OrderBy(n => n, StringComparer.Ordinal).ToList();
                    if (buttons.Count == 0) goto case 0;
                    host.Click(buttons[random.Next(buttons.Count)]);
                    return "button";
                }
            default:
                host.RunSeconds(random.NextSingle() * 3f);
                return "wait";
        }
    }

    private static Touch Finger(int id, Vector2 at, TouchPhase phase) => new(id, at, Vector2.Zero, phase);
}
