using System.Diagnostics;
using System.Runtime.InteropServices;
using Palisade.Platform.Raylib;
using RL = Raylib_cs;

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
            RunInTurns(rounds, frames,
            [
                ("bare Raylib, one small texture", bench.Bare),
                ("bare Raylib, one page-sized texture", bench.BarePageSized),
                ("bare Raylib, the ground's own size then one page-sized texture", bench.BareGroundAndPage),
                ("village, packed on atlas pages", bench.Packed),
                ("village drawn again without the update", bench.PackedRedrawn),
                ("village, a texture per picture", bench.Unpacked),
            ]);
        }
        finally
        {
            bench.Cleanup();
        }
    }

    /// <summary>
    /// The bare loop's quads drawn from textures of the given sizes (WIDTHxHEIGHT): the quads' texture
    /// coordinates stay, so a texture's width and height set how far apart the texels a pixel reads
    /// lie (its row stride, and how much the pictures are shrunk), which tells what a page's geometry costs.
    /// </summary>
    public static void RunTextureSizes(int rounds, int frames, IEnumerable<string> sizes)
    {
        var bench = new DesktopDrawBench();
        bench.Setup();
        var textures = new List<RL.Texture2D>();
        try
        {
            PrintShrinking(bench.Quads);
            var cases = new List<(string, Action)> { ("bare Raylib, one small texture", bench.Bare) };
            foreach (var size in sizes)
            {
                var parts = size.Split('x');
                var texture = DesktopDrawBench.Checked(int.Parse(parts[0]), int.Parse(parts[1]));
                textures.Add(texture);
                cases.Add(($"bare Raylib, one {size} texture", () => bench.DrawQuads(texture)));
            }
            cases.Add(("village, packed on atlas pages", bench.Packed));
            RunInTurns(rounds, frames, cases);
        }
        finally
        {
            foreach (var texture in textures) RL.Raylib.UnloadTexture(texture);
            bench.Cleanup();
        }
    }

    // How many page texels lie under each window pixel the frame's quads cover, pixels weighted.
    private static void PrintShrinking(FrameRecording quads)
    {
        var byShrink = new SortedDictionary<double, double>();
        var v = quads.Vertices;
        for (int i = 0; i + 2 < v.Count; i += 4)
        {
            // Each corner triple is a triangle (meshes) or half a quad; the area ratio is the same.
            double screen = Math.Abs((v[i + 1].X - v[i].X) * (v[i + 2].Y - v[i].Y) - (v[i + 2].X - v[i].X) * (v[i + 1].Y - v[i].Y));
            double texels = Math.Abs((v[i + 1].S - v[i].S) * (v[i + 2].T - v[i].T) - (v[i + 2].S - v[i].S) * (v[i + 1].T - v[i].T))
                            * RaylibRenderer.AtlasPageWidth * RaylibRenderer.AtlasPageHeight;
            if (screen < 1e-3) continue;
            double linear = Math.Round(Math.Sqrt(texels / screen), 1);
            byShrink[linear] = byShrink.GetValueOrDefault(linear) + screen / 2;
        }
        Console.WriteLine("// page texels per window pixel (along each side) in the recorded frame, with the window pixels drawn so: " +
                          string.Join(", ", byShrink.Where(e => e.Value >= 1000).Select(e => $"{e.Key:0.0}: {e.Value / 1000:0}k")));
    }

    private static void RunInTurns(int rounds, int frames, IReadOnlyList<(string Name, Action Frame)> cases)
    {
        foreach (var (_, frame) in cases)
            for (int i = 0; i < frames; i++) frame();
        var ratios = cases.Select(_ => new List<double>()).ToArray();
        var frameMs = cases.Select(_ => new List<double>()).ToArray();
        var threadMs = cases.Select(_ => new List<double>()).ToArray();
        for (int round = 1; round <= rounds; round++)
        {
            var seconds = new double[cases.Count];
            var order = Enumerable.Range(0, cases.Count);
            foreach (int k in round % 2 == 0 ? order.Reverse() : order)
            {
                double cpu = ThreadCpuMilliseconds();
                var clock = Stopwatch.StartNew();
                for (int i = 0; i < frames; i++) cases[k].Frame();
                seconds[k] = clock.Elapsed.TotalSeconds;
                frameMs[k].Add(seconds[k] * 1000 / frames);
                threadMs[k].Add((ThreadCpuMilliseconds() - cpu) / frames);
            }
            // Frame-rate ratio: the yardstick's time over the case's.
            for (int k = 0; k < cases.Count; k++) ratios[k].Add(seconds[0] / seconds[k]);
            Console.WriteLine($"round {round}: " + string.Join(", ", cases.Select((c, k) => $"{c.Name} {frames / seconds[k]:0.0} fps ({ratios[k][^1]:0.00})")));
        }
        Console.WriteLine($"median frame-rate ratio to the bare loop over {rounds} rounds of {frames} frames (lowest..highest round): " +
                          string.Join(", ", cases.Skip(1).Select((c, k) => $"{c.Name} {Median(ratios[k + 1]):0.00} ({ratios[k + 1].Min():0.00}..{ratios[k + 1].Max():0.00})")));
        // The rasteriser works on threads of its own; what the frame spends on this one is the game,
        // the renderer's walk over the frame and the driver's setup of the triangles.
        foreach (var (c, k) in cases.Select((c, k) => (c, k)))
            Console.WriteLine($"  {c.Name}: median frame {Median(frameMs[k]):0.00} ms, of it {Median(threadMs[k]):0.00} ms on the drawing thread");
        Console.WriteLine($"load average: {File.ReadAllText("/proc/loadavg").Trim()}");
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    private static double ThreadCpuMilliseconds() =>
        ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : double.NaN;

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
