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

    private static ulong[] OpaqueMask(byte[] rgba, int texels)
    {
        var mask = new ulong[(texels + 63) / 64];
        for (int i = 0; i < texels && i * 4 + 3 < rgba.Length; i++)
            if (rgba[i * 4 + 3] >= OpaqueAlpha) mask[i >> 6] |= 1UL << (i & 63);
        return mask;
    }

    /// <summary>Pictures decoded at once by <see cref="ReadAll"/>, besides the one being handed over.</summary>
    public const int ReadAhead = 3;

    /// <summary>
    /// Hands each picture to <paramref name="use"/> in turn, on the caller's thread, once its file is
    /// read; the files not read yet are decoded a few at a time ahead of their turn (decoding is what
    /// a scene's first frame waits on). Only <see cref="ReadAhead"/> pictures wait decoded at once, so
    /// a user that uploads and lets go of the pixels never holds a whole scene's worth. The pixels are
    /// the same as reading each on first use.
    /// </summary>
    public static void ReadAll(IReadOnlyList<Texture> pictures, Action<Texture>? use = null)
    {
        var order = new List<Texture>();
        foreach (var picture in pictures)
            if (!order.Contains(picture)) order.Add(picture);
        var decoding = new Task<Decoded>?[order.Count];
        int started = 0;
        void StartUpTo(int end)
        {
            for (; started < Math.Min(end, order.Count); started++)
                if (order[started].IsUnread)
                {
                    var file = order[started]._file!;
                    decoding[started] = Task.Run(() => Decode(file));
                }
        }
        StartUpTo(ReadAhead);
        for (int i = 0; i < order.Count; i++)
        {
            StartUpTo(i + 1 + ReadAhead);
            // Kept (and any error logged) here, on the caller's thread.
            if (decoding[i] is { } read)
            {
                order[i].Keep(read.GetAwaiter().GetResult());
                decoding[i] = null;
            }
            use?.Invoke(order[i]);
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
                if (codec != null && codec.Info.Width > 0 && codec.Info.Height > 0)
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
    private static Decoded Decode(string file)
    {
        try
        {
            using var codec = SKCodec.Create(file) ?? throw new IOException("not a picture");
            var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
            if (info.Width <= 0 || info.Height <= 0) throw new IOException("not a picture");
            var rgba = new byte[info.Width * info.Height * 4];
            var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
            SKCodecResult result;
            try { result = codec.GetPixels(info, handle.AddrOfPinnedObject()); }
            finally { handle.Free(); }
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
