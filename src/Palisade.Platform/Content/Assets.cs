using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using SkiaSharp;

namespace Palisade.Platform;

/// <summary>A picture: RGBA pixels (8 bits per channel, rows from the top), loaded on first use.</summary>
public sealed class Texture
{
    /// <summary>A texel at least this opaque (0..255) counts as covered by the picture (<see cref="IsOpaqueAt"/>).</summary>
    public const int OpaqueAlpha = 128;

    /// <summary>
    /// The widest and tallest picture read (pixels). The largest shipped sheet is some 1 300 pixels
    /// wide; a header claiming more than this is damage, whose size in bytes would not fit the
    /// buffers (46 341 × 46 341 × 4 wraps round to a few kilobytes that the decoder then overruns).
    /// </summary>
    public const int MaxSide = 8192;

    private byte[]? _pixels;
    private ulong[]? _opaque; // one bit a texel, row after row; kept when the pixels are let go
    private int _width, _height;
    private bool _loaded;
    private bool _asInFile; // the pixels are the file's, so they can be read again
    private readonly string? _file;

    /// <summary>The content path (e.g. "sprites/barrack.png"), or a description for made pictures.</summary>
    public readonly string Path;

    /// <summary>Changes whenever the pixels change, so that a backend knows to upload them again.</summary>
    public int Version { get; private set; }

    /// <summary>Whether the pixels come from a content file, so that they can be let go and read again (<see cref="ReleasePixels"/>).</summary>
    public bool IsContentFile => _file != null;

    /// <summary>Whether the file still has to be read (a content picture whose pixels nobody has asked for yet).</summary>
    public bool IsUnread => !_loaded && _file != null;

    /// <summary>Whatever the drawing backend keeps for this picture (an uploaded texture).</summary>
    public object? BackendHandle { get; set; }

    internal Texture(string path, string? file)
    {
        Path = path;
        _file = file;
    }

    /// <summary>A reference to a content picture by path, with no pixels read (for tools that write catalogues).</summary>
    public static Texture Reference(string path) => new(path, null);

    /// <summary>A picture made in memory (text, plain colours).</summary>
    public Texture(string description, int width, int height, byte[] rgba)
    {
        Path = description;
        SetPixels(width, height, rgba);
    }

    /// <summary>Width in pixels; read from the file's header when the pixels are not needed yet.</summary>
    public int Width { get { EnsureSize(); return _width; } }
    /// <summary>Height in pixels; read from the file's header when the pixels are not needed yet.</summary>
    public int Height { get { EnsureSize(); return _height; } }

    /// <summary>The pixels; a content picture whose pixels were let go reads its file again.</summary>
    public byte[] Pixels
    {
        get
        {
            EnsureLoaded();
            if (_pixels == null) Reread();
            return _pixels!;
        }
    }

    public void SetPixels(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        _width = width; _height = height; _pixels = rgba; _loaded = true;
        _opaque = null;
        _asInFile = false;
        Version++;
    }

    /// <summary>
    /// Whether the texel at <paramref name="column"/>, <paramref name="row"/> (from the top) is at
    /// least <see cref="OpaqueAlpha"/> opaque; false outside the picture. Answered from the kept
    /// mask once the pixels were let go.
    /// </summary>
    public bool IsOpaqueAt(int column, int row)
    {
        EnsureLoaded();
        if (column < 0 || row < 0 || column >= _width || row >= _height) return false;
        int texel = row * _width + column;
        if (_opaque != null) return (_opaque[texel >> 6] & (1UL << (texel & 63))) != 0;
        var pixels = Pixels;
        return texel * 4 + 3 < pixels.Length && pixels[texel * 4 + 3] >= OpaqueAlpha;
    }

    /// <summary>
    /// Lets a content picture forget its pixels (once its backend has uploaded them): they are read
    /// from the file again if asked for, and what is opaque stays known, one bit a texel. Made
    /// pictures, and pixels set in place of the file's, are kept: there is nothing to read them from.
    /// </summary>
    public void ReleasePixels()
    {
        if (!_asInFile || _pixels == null) return;
        _opaque ??= OpaqueMask(_pixels, _width * _height);
        _pixels = null;
    }

    private static ulong[] OpaqueMask(ReadOnlySpan<byte> rgba, int texels)
    {
        var mask = new ulong[(texels + 63) / 64];
        for (int i = 0; i < texels && i * 4 + 3 < rgba.Length; i++)
            if (rgba[i * 4 + 3] >= OpaqueAlpha) mask[i >> 6] |= 1UL << (i & 63);
        return mask;
    }

    /// <summary>Pictures decoded at once by <see cref="ReadAll"/>, besides the one being handed over.</summary>
    public const int ReadAhead = 3;

    /// <summary>
    /// Bytes <see cref="ReadAll"/> decodes into at most: twice the largest shipped picture. A larger
    /// picture is decoded on its own.
    /// </summary>
    public const int LendingBytes = 6 << 20;

    /// <summary>A picture's pixels, lent for the call: the receiver may change them, and must not keep them.</summary>
    public delegate void LentPixels(Texture picture, Span<byte> rgba);

    /// <summary>
    /// Hands each picture with its pixels to <paramref name="use"/> in turn, on the caller's thread;
    /// the files not read yet are decoded a few at a time ahead of their turn (decoding is what a
    /// scene's first frame waits on), into one buffer reused along the way, so reading a scene's
    /// pictures leaves no picture-sized garbage behind. Afterwards a picture read from its file keeps
    /// what is opaque and reads the file again if its pixels are asked for (<see cref="ReleasePixels"/>).
    /// The pixels are the same as reading each on first use.
    /// </summary>
    public static void ReadAll(IReadOnlyList<Texture> pictures, LentPixels use)
    {
        var order = new List<Texture>();
        long bytes = 0;
        foreach (var picture in pictures)
            if (!order.Contains(picture))
            {
                order.Add(picture);
                bytes += (long)picture.Width * picture.Height * 4;
            }
        if (order.Count == 0) return;
        var ring = new SliceRing((int)Math.Min(bytes, LendingBytes));
        var decoding = new Task<Decoded>?[order.Count];
        var slices = new (int Offset, int Length)[order.Count];
        int started = 0;
        for (int i = 0; i < order.Count; i++)
        {
            // The one whose turn it is always starts: nothing else is lent then.
            while (started < order.Count && started <= i + ReadAhead && ring.TryLend(order[started].Width * order[started].Height * 4, out var slice))
            {
                var picture = order[started];
                slices[started] = slice;
                if (picture.IsUnread)
                {
                    var file = picture._file!;
                    var buffer = ring.Bytes;
                    decoding[started] = Task.Run(() => Decode(file, buffer, slice.Offset, slice.Length));
                }
                started++;
            }
            var current = order[i];
            // Kept (and any error logged) here, on the caller's thread.
            var lent = decoding[i] is { } read ? current.KeepLent(read.GetAwaiter().GetResult(), ring.Bytes, slices[i]) : current.Lend(ring.Bytes, slices[i]);
            decoding[i] = null;
            use(current, lent);
            current.ReleasePixels();
            ring.Return();
        }
    }

    // The decoded pixels stay where they were decoded; the picture keeps what is opaque, as once let go.
    private Span<byte> KeepLent(Decoded decoded, byte[] buffer, (int Offset, int Length) slice)
    {
        if (_loaded) return Lend(buffer, slice);
        if (decoded.Rgba != null || decoded.Error != null)
        {
            Keep(decoded);
            return _pixels!; // just read, so nobody else holds them
        }
        var lent = buffer.AsSpan(slice.Offset, decoded.Width * decoded.Height * 4);
        _loaded = _asInFile = true;
        _width = decoded.Width;
        _height = decoded.Height;
        _opaque = OpaqueMask(lent, _width * _height);
        Version++;
        return lent;
    }

    // A copy of the pixels at hand, in the lent slice when they fit it.
    private Span<byte> Lend(byte[] buffer, (int Offset, int Length) slice)
    {
        var pixels = Pixels;
        if (pixels.Length != slice.Length || slice.Offset < 0) return pixels.ToArray();
        var lent = buffer.AsSpan(slice.Offset, slice.Length);
        pixels.CopyTo(lent);
        return lent;
    }

    // Lends slices of one pinned buffer in order, taken back in the same order. A slice that can never
    // fit is marked with offset -1: its picture is decoded into an array of its own.
    private sealed class SliceRing(int capacity)
    {
        public readonly byte[] Bytes = GC.AllocateUninitializedArray<byte>(capacity, pinned: true);
        private readonly Queue<int> _lent = new();
        private int _end; // where the newest lent slice ends

        public bool TryLend(int length, out (int Offset, int Length) slice)
        {
            slice = (-1, length);
            if (length > Bytes.Length) return _lent.Count == 0 && Lent(slice);
            int start;
            if (_lent.Count == 0) start = 0;
            else
            {
                int oldest = _lent.Peek();
                if (_end > oldest) start = _end + length <= Bytes.Length ? _end : length <= oldest ? 0 : -1;
                else start = _end + length <= oldest ? _end : -1;
            }
            if (start < 0) return false;
            slice = (start, length);
            _end = start + length;
            return Lent(slice);
        }

        private bool Lent((int Offset, int Length) slice)
        {
            _lent.Enqueue(slice.Offset);
            return true;
        }

        public void Return()
        {
            _lent.Dequeue();
            if (_lent.Count == 0) _end = 0;
        }
    }

    private bool _sizeKnown;

    // Catalogues ask every sheet for its size at start-up; decoding all of them for that was most of
    // the start-up time. The header is enough until something needs the pixels.
    private void EnsureSize()
    {
        if (_loaded || _sizeKnown) return;
        _sizeKnown = true;
        if (_file != null)
        {
            try
            {
                using var codec = SKCodec.Create(_file);
                if (codec != null && codec.Info.Width is > 0 and <= MaxSide && codec.Info.Height is > 0 and <= MaxSide)
                {
                    _width = codec.Info.Width;
                    _height = codec.Info.Height;
                    return;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        EnsureLoaded();
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        if (_file == null)
        {
            Keep(new Decoded(null, 1, 1, null));
            return;
        }
        Keep(Decode(_file));
    }

    private readonly record struct Decoded(byte[]? Rgba, int Width, int Height, string? Error);

    // A picture that cannot be read is one transparent texel, said once in the log.
    private void Keep(Decoded decoded)
    {
        if (_loaded) return;
        _loaded = true;
        if (decoded.Rgba == null)
        {
            _pixels = new byte[4];
            _width = _height = 1;
            if (decoded.Error != null) GameWorld.Current.Log.Error($"Cannot read the picture {Path}: {decoded.Error}");
            return;
        }
        _pixels = decoded.Rgba;
        _width = decoded.Width;
        _height = decoded.Height;
        _asInFile = true;
        Version++;
    }

    // The same pixels again; the file changing or vanishing under a running game leaves the picture
    // clear rather than a different size.
    private void Reread()
    {
        var decoded = Decode(_file!);
        _pixels = decoded.Rgba is { } rgba && decoded.Width == _width && decoded.Height == _height ? rgba : new byte[_width * _height * 4];
    }

    // Straight into one array: RGBA with the colours premultiplied by alpha, as Skia's bitmap decoder
    // has always given them to this game.
    private static Decoded Decode(string file) => Decode(file, null, 0, 0);

    // Into the given part of a pinned buffer when the picture is that size (Rgba null then), else into an array of its own.
    private static Decoded Decode(string file, byte[]? pinned, int offset, int length)
    {
        try
        {
            using var codec = SKCodec.Create(file) ?? throw new IOException("not a picture");
            var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
            if (info.Width <= 0 || info.Height <= 0) throw new IOException("not a picture");
            if (info.Width > MaxSide || info.Height > MaxSide)
                throw new IOException($"it says it is {info.Width} × {info.Height} pixels; pictures of at most {MaxSide} a side are read");
            SKCodecResult result;
            byte[]? rgba = null;
            if (pinned != null && offset >= 0 && length == info.Width * info.Height * 4)
                result = codec.GetPixels(info, Marshal.UnsafeAddrOfPinnedArrayElement(pinned, offset));
            else
            {
                rgba = new byte[info.Width * info.Height * 4];
                var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
                try { result = codec.GetPixels(info, handle.AddrOfPinnedObject()); }
                finally { handle.Free(); }
            }
            if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) throw new IOException($"cannot decode the picture ({result})");
            return new Decoded(rgba, info.Width, info.Height, null);
        }
        catch (Exception e)
        {
            return new Decoded(null, 1, 1, e.Message);
        }
    }

    public override string ToString() => Path;
}

/// <summary>
/// A sound: 16-bit samples, interleaved by channel. A clip read from a content file reads its samples
/// only when asked for them and can let them go again (<see cref="ReleaseSamples"/>): the background
/// tune is megabytes, and once the sound device holds its own copy, or with no device at all, only
/// its length is needed.
/// </summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly int SampleRate;
    public readonly int Channels;
    public object? BackendHandle { get; set; }

    private short[]? _samples;
    private readonly int _sampleCount;
    private readonly string? _file;
    private readonly DataChunk _data;

    // Where the samples sit in a WAV file and how wide each is.
    private readonly record struct DataChunk(long Offset, int Size, int Bits)
    {
        public int SampleCount => Bits == 16 ? Size / 2 : Size;
    }

    public AudioClip(string name, int sampleRate, int channels, short[] samples)
    {
        this.name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _samples = samples;
        _sampleCount = samples.Length;
    }

    private AudioClip(string name, int sampleRate, int channels, string file, DataChunk data)
    {
        this.name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _file = file;
        _data = data;
        _sampleCount = data.SampleCount;
    }

    /// <summary>The samples; a clip from a file reads them now if they are not in memory (none if the file has gone since).</summary>
    public short[] Samples => _samples ??= ReadFileSamples();

    /// <summary>Lets a file's samples go; they are read from the file again if asked for. Samples made in memory are kept.</summary>
    public void ReleaseSamples()
    {
        if (_file != null) _samples = null;
    }

    /// <summary>The sample rates (Hz) and the longest sound (seconds) a WAV file may have; the shipped ones are 44.1 kHz and under a minute.</summary>
    public const int MinSampleRate = 1000, MaxSampleRate = 384000, MaxSeconds = 600;

    /// <summary>Length in seconds.</summary>
    public float length => SampleRate <= 0 || Channels <= 0 ? 0f : _sampleCount / (float)Channels / SampleRate;

    /// <summary>Reads a PCM WAV file (8 or 16 bit).</summary>
    public static AudioClip FromWav(string name, byte[] data) => FromWav(name, new MemoryStream(data, writable: false));

    /// <summary>Reads a PCM WAV file (8 or 16 bit) from a stream that can seek, such as the open file.</summary>
    public static AudioClip FromWav(string name, Stream stream)
    {
        var (rate, channels, data) = ReadHeader(stream);
        stream.Position = data.Offset;
        return new AudioClip(name, rate, channels, ReadSamples(stream, data));
    }

    /// <summary>A PCM WAV file (8 or 16 bit) checked and measured now, its samples read on first use.</summary>
    public static AudioClip FromWavFile(string name, string path)
    {
        using var file = File.OpenRead(path);
        var (rate, channels, data) = ReadHeader(file);
        return new AudioClip(name, rate, channels, path, data);
    }

    private short[] ReadFileSamples()
    {
        try
        {
            using var file = File.OpenRead(_file!);
            if (file.Length < _data.Offset + _data.Size) return [];
            file.Position = _data.Offset;
            return ReadSamples(file, _data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static (int rate, int channels, DataChunk data) ReadHeader(Stream stream)
    {
        using var reader = new BinaryReader(stream, Encoding.ASCII, leaveOpen: true);
        if (Tag(reader) != "RIFF") throw new InvalidDataException("not a RIFF file");
        reader.ReadInt32();
        if (Tag(reader) != "WAVE") throw new InvalidDataException("not a WAVE file");
        int channels = 0, rate = 0, bits = 0;
        DataChunk? data = null;
        while (reader.BaseStream.Position + 8 <= reader.BaseStream.Length)
        {
            var id = Tag(reader);
            int size = reader.ReadInt32();
            if (size < 0 || reader.BaseStream.Position + size > reader.BaseStream.Length) throw new InvalidDataException("truncated chunk");
            if (id == "fmt ")
            {
                var format = reader.ReadInt16();
                channels = reader.ReadInt16();
                rate = reader.ReadInt32();
                reader.ReadInt32(); reader.ReadInt16();
                bits = reader.ReadInt16();
                if (format != 1) throw new InvalidDataException("only PCM is supported");
                reader.BaseStream.Position += size - 16;
            }
            else if (id == "data")
            {
                if (bits != 16 && bits != 8) throw new InvalidDataException($"{bits}-bit samples are not supported");
                data = new DataChunk(reader.BaseStream.Position, size, bits);
                reader.BaseStream.Position += size;
            }
            else reader.BaseStream.Position += size;
            if ((size & 1) == 1 && reader.BaseStream.Position < reader.BaseStream.Length) reader.BaseStream.Position++;
        }
        if (data == null || channels <= 0 || rate <= 0) throw new InvalidDataException("no sound data");
        // The sound device resamples every clip to its own rate: a clip claiming a rate of 1 Hz, or lasting
        // hours, comes out as more frames than its buffers can count, and the device's code writes past them.
        if (rate < MinSampleRate || rate > MaxSampleRate) throw new InvalidDataException($"a sample rate of {rate} Hz is not one the game plays ({MinSampleRate} to {MaxSampleRate} Hz)");
        double seconds = (double)data.Value.SampleCount / channels / rate;
        if (seconds > MaxSeconds) throw new InvalidDataException($"it lasts {seconds:0} s; sounds of at most {MaxSeconds} s are played");
        return (rate, channels, data.Value);
    }

    private static short[] ReadSamples(Stream stream, DataChunk data)
    {
        if (data.Bits == 16) return Samples16(stream, data.Size);
        var bytes = new byte[data.Size];
        stream.ReadExactly(bytes);
        return Samples8(bytes);
    }

    private static string Tag(BinaryReader reader) => Encoding.ASCII.GetString(reader.ReadBytes(4));

    // Straight from the file into the samples: the background tune is megabytes, and a copy of it
    // read first would linger in the heap. WAV samples are little-endian.
    private static short[] Samples16(Stream stream, int size)
    {
        var samples = new short[size / 2];
        stream.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
        if (!BitConverter.IsLittleEndian) BinaryPrimitives.ReverseEndianness(samples, samples);
        return samples;
    }

    private static short[] Samples8(ReadOnlySpan<byte> bytes)
    {
        var samples = new short[bytes.Length];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)((bytes[i] - 128) << 8);
        return samples;
    }

    public override string ToString() => name;
}

/// <summary>A font file (TrueType/OpenType) from content/fonts.</summary>
public sealed class FontAsset
{
    public readonly string Path;
    public readonly byte[] Data;
    public object? BackendHandle { get; set; }

    public FontAsset(string path, byte[] data)
    {
        Path = path;
        Data = data;
    }

    public override string ToString() => Path;
}
