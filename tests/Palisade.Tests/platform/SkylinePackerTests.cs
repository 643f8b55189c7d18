/*
 * Tests the packer by a short hand-worked sequence and by seeded random runs. The first states the
 * exact place of each rectangle on a small sheet; the second keeps its own map of taken texels and
 * checks each placement against it. A packer carries its state from call to call, so the order of
 * the rectangles decides the results.
 */
using Palisade.Platform;

namespace Palisade.Tests.Platform;

/// <summary>The packer behind the drawing backend's atlas pages: where rectangles go, and that they never overlap.</summary>
public class SkylinePackerTests
{
    [Fact]
    public void Each_rectangle_goes_as_low_as_it_can_then_left_and_one_without_room_is_refused()
    {
        var packer = new SkylinePacker(10, 10);
        (int w, int h, (int, int)? at)[] steps =
        [
            (4, 3, (0, 0)),
            (6, 5, (4, 0)),
            (4, 2, (0, 3)), // lower here than beside the taller one
            (5, 5, (0, 5)),
            (6, 5, null),   // as wide as what is left of the top row, but not as narrow
            (5, 5, (5, 5)),
            (1, 1, null),
        ];
        foreach (var (w, h, at) in steps)
        {
            bool placed = packer.TryPlace(w, h, out int x, out int y);
            // The refused 6-wide rectangle must leave the packer as it was, since the 5-wide one
            // after it still has to land at (5, 5).
            Assert.Equal(at, placed ? (x, y) : null);
        }
        Assert.Equal(10, packer.Top);
        Assert.False(new SkylinePacker(8, 8).TryPlace(9, 1, out _, out _));
        Assert.False(new SkylinePacker(8, 8).TryPlace(0, 1, out _, out _));
    }

    [Fact]
    public void Seeded_runs_of_mixed_sizes_stay_inside_the_sheet_never_overlap_and_fill_most_of_it()
    {
        for (int seed = 1; seed <= 40; seed++)
        {
            var random = new Random(seed);
            int width = random.Next(16, 97), height = random.Next(16, 97);
            var packer = new SkylinePacker(width, height);
            var taken = new bool[width, height];
            int area = 0, refusals = 0;
            // Refusals are counted over the whole run, not in a row. The loop ends because each
            // placement uses up at least one texel of a finite sheet.
            while (refusals < 20)
            {
                int w = random.Next(1, Math.Max(2, width / 3)), h = random.Next(1, Math.Max(2, height / 3));
                if (!packer.TryPlace(w, h, out int x, out int y))
                {
                    refusals++;
                    continue;
                }
                // Has to come before the map is touched, where a place outside would end in an
                // index error without the seed and size.
                Assert.True(x >= 0 && y >= 0 && x + w <= width && y + h <= height, $"seed {seed}: {w}×{h} at {x},{y} leaves the sheet");
                for (int i = x; i < x + w; i++)
                    for (int j = y; j < y + h; j++)
                    {
                        Assert.False(taken[i, j], $"seed {seed}: {w}×{h} at {x},{y} overlaps");
                        taken[i, j] = true;
                    }
                area += w * h;
                Assert.True(packer.Top >= y + h);
            }
            Assert.True(area > width * height / 2, $"seed {seed}: only {area} of {width * height} texels used");
        }
    }
}
