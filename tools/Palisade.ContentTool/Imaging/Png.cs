/*
 * Encodes an RgbaImage to PNG bytes by hand and decodes PNG files through Skia. Write cleans the
 * picture, encodes it and touches the disk only if the bytes differ from the file already there.
 * Encode emits the signature and the IHDR, IDAT and IEND chunks in that order, with the pixels
 * passing through Filter and then Compress, while WriteChunk adds each chunk's length and
 * checksum.
 */
using System.IO.Compression;

namespace Palisade.ContentTool.Imaging;

/// <summary>
/// Writes RGBA PNG files with no metadata (no time stamps, no text), so the same picture always gives the
/// same bytes.
/// </summary>
public static class Png
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static void Write(string path, RgbaImage image)
    {
        // GetFullPath comes first so that a bare file name also yields a directory.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Changes the caller's picture in place, and must come before encoding so that invisible
        // colours don't alter the bytes.
        image.CleanTransparent();
        var bytes = Encode(image);
        // Leave an unchanged file alone so its time stamp stays, and a rerun touches nothing.
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        File.WriteAllBytes(path, bytes);
    }

    public static byte[] Encode(RgbaImage image)
    {
        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay zero: standard compression, standard filtering, no
        // interlacing.
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)image.Width);
        WriteBigEndian(header, 4, (uint)image.Height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        WriteChunk(output, "IHDR", header);
        WriteChunk(output, "IDAT", Compress(Filter(image)));
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    // Each row takes the filter with the smallest sum of absolute differences, a fixed choice per picture.
    private static byte[] Filter(RgbaImage image)
    {
        int stride = image.Width * 4;
        // One extra byte per row holds the filter type: 100 × 10 pixels need 401 × 10 = 4010
        // bytes.
        var result = new byte[(stride + 1) * image.Height];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (int y = 0; y < image.Height; y++)
        {
            long bestScore = long.MaxValue;
            int bestType = 0;
            for (int type = 0; type < 5; type++)
            {
                long score = 0;
                for (int x = 0; x < stride; x++)
                {
                    int raw = image.Pixels[y * stride + x];
                    // Neighbours are the bytes of the same channel, 4 back for the pixel to the
                    // left; outside the picture they count as 0, as PNG requires.
                    int left = x >= 4 ? image.Pixels[y * stride + x - 4] : 0;
                    int up = y > 0 ? image.Pixels[(y - 1) * stride + x] : 0;
                    int upLeft = x >= 4 && y > 0 ? image.Pixels[(y - 1) * stride + x - 4] : 0;
                    int predicted = type switch
                    {
                        0 => 0,
                        1 => left,
                        2 => up,
                        3 => (left + up) / 2,
                        _ => Paeth(left, up, upLeft),
                    };
                    // Wraps modulo 256, which a decoder undoes: 3 - 5 is stored as 254 and scores
                    // 2, its distance from zero.
                    byte value = (byte)(raw - predicted);
                    candidate[x] = value;
                    score += value < 128 ? value : 256 - value;
                }
                // Strictly less, so on a tie the lowest filter number wins and the output stays
                // the same from run to run.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestType = type;
                    Array.Copy(candidate, best, stride);
                }
            }
            result[y * (stride + 1)] = (byte)bestType;
            Array.Copy(best, 0, result, y * (stride + 1) + 1, stride);
        }
        return result;
    }

    /// <summary>
    /// Returns whichever of left, up and upper left is nearest to a + b - c. Ties must go in the
    /// order a, b, c or decoders would rebuild other pixels. For 10, 20, 10 the estimate is 20, so
    /// b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] Compress(byte[] data)
    {
        using var buffer = new MemoryStream();
        // The inner block closes the zlib stream before the buffer is read, since its last bytes
        // are written only then; leaveOpen keeps the buffer usable.
        using (var zlib = new ZLibStream(buffer, CompressionLevel.SmallestSize, leaveOpen: true))
            zlib.Write(data);
        return buffer.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        var length = new byte[4];
        // The length counts the data alone, without type or checksum.
        WriteBigEndian(length, 0, (uint)data.Length);
        output.Write(length);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The checksum runs over type and data but not the length, starts with all bits set and is
        // inverted at the end.
        uint crc = 0xFFFFFFFF;
        foreach (var b in typeBytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        var crcBytes = new byte[4];
        WriteBigEndian(crcBytes, 0, crc ^ 0xFFFFFFFF);
        output.Write(crcBytes);
    }

    /// <summary>
    /// PNG stores its integers with the highest byte first: 0x01020304 becomes 1, 2, 3, 4.
    /// </summary>
    private static void WriteBigEndian(byte[] target, int offset, uint value)
    {
        target[offset] = (byte)(value >> 24);
        target[offset + 1] = (byte)(value >> 16);
        target[offset + 2] = (byte)(value >> 8);
        target[offset + 3] = (byte)value;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shift steps per entry with the bit-reversed CRC-32 polynomial let WriteChunk
            // handle a whole byte per lookup.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>Reads a PNG this tool (or any encoder) wrote, through Skia.</summary>
    public static RgbaImage Read(string path)
    {
        // Decode gives null for a file it can't read, which is turned into an exception naming the
        // path.
        using var decoded = SkiaSharp.SKBitmap.Decode(path) ?? throw new IOException($"cannot read {path}");
        var info = new SkiaSharp.SKImageInfo(decoded.Width, decoded.Height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul);
        using var bitmap = new SkiaSharp.SKBitmap(info);
        decoded.CopyTo(bitmap, SkiaSharp.SKColorType.Rgba8888);
        return new RgbaImage(bitmap.Width, bitmap.Height, bitmap.Bytes);
    }
}
