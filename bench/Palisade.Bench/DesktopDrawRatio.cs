using System.Diagnostics;

namespace Palisade.Bench;

/// <summary>
/// The village frame's rate against the bare Raylib loop of <see cref="DesktopDrawBench"/>, taken in
/// turns in one process: a short run of each, round after round, the order reversed every other
/// round, so that the machine's changing load falls on all of them alike. Each round gives a ratio;
/// their median is the figure (BenchmarkDotNet runs one case after the other, so a busy spell lands
/// on one case alone).
/// </summary>
public static class DesktopDrawRatio
{
    public static void Run(int rounds, int frames)
    {
        var bench = new DesktopDrawBench();
        bench.Setup();
        try
        {
            (string Name, Action Frame)[] cases =
            [
                ("bare Raylib, one small texture", bench.Bare),
                ("bare Raylib, one page-sized texture", bench.BarePageSized),
                ("village, packed on atlas pages", bench.Packed),
                ("village, a texture per picture", bench.Unpacked),
            ];
            foreach (var (_, frame) in cases)
                for (int i = 0; i < frames; i++) frame();
            var ratios = cases.Select(_ => new List<double>()).ToArray();
            for (int round = 1; round <= rounds; round++)
            {
                var seconds = new double[cases.Length];
                var order = Enumerable.Range(0, cases.Length);
                foreach (int k in round % 2 == 0 ? order.Reverse() : order)
                {
                    var clock = Stopwatch.StartNew();
                    for (int i = 0; i < frames; i++) cases[k].Frame();
                    seconds[k] = clock.Elapsed.TotalSeconds;
                }
                // Frame-rate ratio: the yardstick's time over the case's.
                for (int k = 0; k < cases.Length; k++) ratios[k].Add(seconds[0] / seconds[k]);
                Console.WriteLine($"round {round}: " + string.Join(", ", cases.Select((c, k) => $"{c.Name} {frames / seconds[k]:0.0} fps ({ratios[k][^1]:0.00})")));
            }
            Console.WriteLine($"median frame-rate ratio to the bare loop over {rounds} rounds of {frames} frames: " +
                              string.Join(", ", cases.Skip(1).Select((c, k) => $"{c.Name} {Median(ratios[k + 1]):0.00}")));
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
