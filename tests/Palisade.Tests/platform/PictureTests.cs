using System.Runtime.InteropServices;
using Palisade.Platform;
using SkiaSharp;

namespace Palisade.Tests.Platform;

/// <summary>
/// Content pictures: how they are read (one by one or several at once), and what is left of them
/// once the drawing backend has uploaded them and let their pixels go.
/// </summary>
public class PictureTests
{
    private static IEnumerable<string> ShippedPictures() =>
        Directory.EnumerateFiles(ContentStore.DefaultRoot, "*.png", SearchOption.AllDirectories)
            .Select(file => Path.GetRelativePath(ContentStore.DefaultRoot, file).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);

    // What the game read from a picture file before it decoded straight into its own array: Skia's
    // bitmap decoder (colours premultiplied), converted to RGBA.
    private static byte[] DecodedBySkiaBitmap(string relative, string? root = null)
    {
        using var decoded = SKBitmap.Decode(Path.Combine(root ?? ContentStore.DefaultRoot, relative));
        var rgba = new byte[decoded.Width * decoded.Height * 4];
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = decoded.PeekPixels();
            var info = new SKImageInfo(decoded.Width, decoded.Height, SKColorType.Rgba8888, decoded.AlphaType);
            Assert.True(pixmap.ReadPixels(info, handle.AddrOfPinnedObject(), decoded.Width * 4, 0, 0));
        }
        finally
        {
            handle.Free();
        }
        return rgba;
    }

    [Fact]
    public void Every_shipped_picture_reads_as_before_and_its_opaque_mask_answers_as_its_alpha_after_the_pixels_are_let_go()
    {
        using var w = new TestWorld();
        var store = new ContentStore(ContentStore.DefaultRoot, w.World.Log);
        var paths = ShippedPictures().ToList();
        Assert.True(paths.Count > 100, "the shipped pictures are found");
        var pictures = paths.Select(path => store.LoadTexture(path)!).ToList();
        // Half read together, half one by one: both ways give the same pixels.
        var lent = new Dictionary<Texture, byte[]>();
        Texture.ReadAll(pictures.Where((_, i) => i % 2 == 0).ToList(), (picture, rgba) => lent.Add(picture, rgba.ToArray()));

        foreach (var (path, picture) in paths.Zip(pictures))
        {
            var expected = DecodedBySkiaBitmap(path);
            if (lent.TryGetValue(picture, out var handed)) Assert.True(handed.AsSpan().SequenceEqual(expected), $"{path} is handed over with other pixels");
            var pixels = picture.Pixels;
            Assert.True(pixels.AsSpan().SequenceEqual(expected), $"{path} reads other pixels");
            int version = picture.Version;

            picture.ReleasePixels();
            int width = picture.Width, height = picture.Height, mismatches = 0;
            for (int row = 0; row < height; row++)
                for (int column = 0; column < width; column++)
                    if (picture.IsOpaqueAt(column, row) != pixels[(row * width + column) * 4 + 3] >= Texture.OpaqueAlpha) mismatches++;
            Assert.True(mismatches == 0, $"{path}: {mismatches} texels answer otherwise than their alpha");
            Assert.False(picture.IsOpaqueAt(-1, 0) || picture.IsOpaqueAt(width, 0) || picture.IsOpaqueAt(0, height), $"{path} is opaque outside itself");

            // Asked for again, the same pixels come back from the file, and nothing says they changed.
            Assert.True(picture.Pixels.AsSpan().SequenceEqual(pixels), $"{path} reads differently the second time");
            Assert.Equal(version, picture.Version);
        }
        Assert.DoesNotContain(w.Host.Log, line => line.IsError);
    }

    private static void WritePicture(string file, int width, int height, int seed)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var rgba = bitmap.GetPixelSpan();
        for (int y = 0, i = 0; y < height; y++)
            for (int x = 0; x < width; x++, i += 4)
            {
                rgba[i] = (byte)(x + seed * 40);
                rgba[i + 1] = (byte)y;
                rgba[i + 2] = (byte)(x ^ y ^ seed);
                rgba[i + 3] = (byte)(x + y + seed * 80);
            }
        using var stream = File.Create(file);
        bitmap.Encode(stream, SKEncodedImageFormat.Png, 100);
    }

    [Fact]
    public void Pictures_read_together_report_a_damaged_file_once_and_made_pictures_keep_their_pixels()
    {
        var root = Path.Combine(Path.GetTempPath(), "palisade-pictures-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        File.Copy(Path.Combine(ContentStore.DefaultRoot, "ui", "StarFilled.png"), Path.Combine(root, "star.png"));
        File.WriteAllText(Path.Combine(root, "damaged.png"), "not a picture");
        // One larger than the buffer pictures are decoded into, and four of which only two fit in it
        // at once (so the buffer is used round and round), with see-through texels.
        WritePicture(Path.Combine(root, "large.png"), 1600, 1100, 0);
        for (int i = 0; i < 4; i++) WritePicture(Path.Combine(root, $"big-{i}.png"), 800, 820, i + 1);
        Assert.True(1600 * 1100 * 4 > Texture.LendingBytes && 3 * 800 * 820 * 4 > Texture.LendingBytes && 2 * 800 * 820 * 4 <= Texture.LendingBytes);
        File.Copy(Path.Combine(root, "star.png"), Path.Combine(root, "read.png"));
        try
        {
            using var w = new TestWorld();
            var store = new ContentStore(root, w.World.Log);
            var star = store.LoadTexture("star.png")!;
            var damaged = store.LoadTexture("damaged.png")!;
            var large = store.LoadTexture("large.png")!;
            var read = store.LoadTexture("read.png")!;
            _ = read.Pixels;
            var big = Enumerable.Range(0, 4).Select(i => store.LoadTexture($"big-{i}.png")!).ToList();
            var handed = new List<(Texture, bool, byte[])>();
            // A slow receiver, so that pictures decoded meanwhile would spoil pixels still lent out.
            Texture.ReadAll([star, large, damaged, read, star, big[0], big[1], big[2], big[3], big[0], big[1]], (picture, rgba) =>
            {
                Thread.Sleep(20);
                handed.Add((picture, picture.IsUnread, rgba.ToArray()));
            });

            // Each once, in the order given, already read when handed over, with its pixels.
            Assert.Equal([(star, false), (large, false), (damaged, false), (read, false), (big[0], false), (big[1], false), (big[2], false), (big[3], false)],
                handed.Select(h => (h.Item1, h.Item2)));
            foreach (var (picture, _, rgba) in handed.Where(h => h.Item1 != damaged))
            {
                var expected = DecodedBySkiaBitmap(picture.Path, root);
                Assert.True(rgba.AsSpan().SequenceEqual(expected), $"{picture.Path} is handed over with other pixels");
                Assert.True(picture.Pixels.AsSpan().SequenceEqual(expected), $"{picture.Path} reads other pixels afterwards");
            }
            Assert.Equal((128, 128, 1), (star.Width, star.Height, star.Version));
            Assert.Equal((1, 1, 0), (damaged.Width, damaged.Height, damaged.Version));
            Assert.False(damaged.IsOpaqueAt(0, 0));
            Assert.Single(w.Host.Log, line => line.IsError && line.Text.StartsWith("Cannot read the picture damaged.png", StringComparison.Ordinal));

            var made = new Texture("made", 2, 1, [0, 0, 0, 255, 0, 0, 0, 127]);
            var kept = made.Pixels;
            made.ReleasePixels();
            Assert.Same(kept, made.Pixels);
            Assert.Equal((true, false), (made.IsOpaqueAt(0, 0), made.IsOpaqueAt(1, 0)));
            // Pixels set in place of the file's cannot be read again, so they stay.
            byte[] set = [0, 0, 0, 255];
            star.SetPixels(1, 1, set);
            star.ReleasePixels();
            Assert.Same(set, star.Pixels);
            Assert.True(star.IsOpaqueAt(0, 0));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
