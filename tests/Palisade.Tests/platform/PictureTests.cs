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
    private static byte[] DecodedBySkiaBitmap(string relative)
    {
        using var decoded = SKBitmap.Decode(Path.Combine(ContentStore.DefaultRoot, relative));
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
        Texture.ReadAll(pictures.Where((_, i) => i % 2 == 0).ToList());

        foreach (var (path, picture) in paths.Zip(pictures))
        {
            var pixels = picture.Pixels;
            Assert.True(pixels.AsSpan().SequenceEqual(DecodedBySkiaBitmap(path)), $"{path} reads other pixels");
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

    [Fact]
    public void Pictures_read_together_report_a_damaged_file_once_and_made_pictures_keep_their_pixels()
    {
        var root = Path.Combine(Path.GetTempPath(), "palisade-pictures-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        File.Copy(Path.Combine(ContentStore.DefaultRoot, "ui", "StarFilled.png"), Path.Combine(root, "star.png"));
        File.WriteAllText(Path.Combine(root, "damaged.png"), "not a picture");
        try
        {
            using var w = new TestWorld();
            var store = new ContentStore(root, w.World.Log);
            var star = store.LoadTexture("star.png")!;
            var damaged = store.LoadTexture("damaged.png")!;
            var handed = new List<(Texture, bool)>();
            Texture.ReadAll([star, damaged, star], picture => handed.Add((picture, picture.IsUnread)));

            // Each once, in the order given, already read when handed over.
            Assert.Equal([(star, false), (damaged, false)], handed);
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
