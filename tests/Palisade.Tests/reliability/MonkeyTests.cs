namespace Palisade.Tests.Reliability;

/// <summary>
/// The monkey over a few fixed seeds. PALISADE_MONKEY_SEEDS ("7", "1-300" or "3,9,12") runs other
/// seeds instead and PALISADE_MONKEY_STEPS the steps per scene of the tour, for longer hunts by hand.
/// </summary>
public class MonkeyTests
{
    private static readonly int[] SuiteSeeds = [1, 2, 3];

    private static int StepsPerScene =>
        int.TryParse(Environment.GetEnvironmentVariable("PALISADE_MONKEY_STEPS"), out var n) && n > 0 ? n : 100;

    private static IEnumerable<int> Seeds()
    {
        var text = Environment.GetEnvironmentVariable("PALISADE_MONKEY_SEEDS");
        if (string.IsNullOrWhiteSpace(text)) return SuiteSeeds;
        return text.Split(',').SelectMany(part =>
        {
            var ends = part.Split('-');
            int first = int.Parse(ends[0]), last = ends.Length > 1 ? int.Parse(ends[1]) : first;
            return Enumerable.Range(first, last - first + 1);
        });
    }

    [Fact]
    public void RandomInputThroughEveryScene()
    {
        // Every seed runs, so that a hunt over many reports all it found.
        var failures = new List<string>();
        foreach (var seed in Seeds())
        {
            using var monkey = new Monkey(seed);
            try
            {
                monkey.Run(StepsPerScene);
                Console.WriteLine($"monkey seed {seed}: {Monkey.Tour.Length} scenes × {StepsPerScene} steps, controls pressed: {string.Join(", ", monkey.Pressed.Select(p => $"{p.Key} {p.Value}"))}");
            }
            catch (Xunit.Sdk.XunitException e)
            {
                failures.Add(e.Message);
                Console.WriteLine(e.Message);
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
    }
}
