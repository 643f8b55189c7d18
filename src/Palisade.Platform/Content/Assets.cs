using System.Buffers.Binary;
using SkiaSharp;

namespace Palisade.Platform;

/// <summary>A picture: RGBA pixels (8 bits per channel, rows from the top), loaded on first use.</summary>
public sealed class Texture
{
    private byte[]? _pixels;
    private int _width, _height;
    private bool _loaded;
    private readonly string? _file;

    /// <summary>The content path (e.g. "sprites/barrack.png"), or a description for made pictures.</summary>
    public readonly string Path;

    /// <summary>Changes whenever the pixels change, so that a backend knows to upload them again.</summary>
    public int Version { get; private set; }

    /// <summary>Whether the pixels come from a content file, read once and kept for the life of the store.</summary>
    public bool IsContentFile => _file != null;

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
    public byte[] Pixels { get { EnsureLoaded(); return _pixels!; } }

    public void SetPixels(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        _width = width; _height = height; _pixels = rgba; _loaded = true;
        Version++;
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
        _loaded = true;
        _pixels = new byte[4];
        _width = _height = 1;
        if (_file == null) return;
        try
        {
            using var decoded = SKBitmap.Decode(_file);
            if (decoded == null) throw new IOException("not a picture");
            var info = new SKImageInfo(decoded.Width, decoded.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var bitmap = new SKBitmap(info);
            if (!decoded.CopyTo(bitmap, SKColorType.Rgba8888)) throw new IOException("cannot convert the picture");
            _pixels = bitmap.Bytes;
            _width = bitmap.Width;
            _height = bitmap.Height;
            Version++;
        }
        catch (Exception e)
        {
            GameWorld.Current.Log.Error($"Cannot read the picture {Path}: {e.Message}");
        }
    }

    public override string ToString() => Path;
}

/// <summary>A sound: 16-bit samples, interleaved by channel.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly int SampleRate;
    public readonly int Channels;
    public readonly short[] Samples;
    public object? BackendHandle { get; set; }

    public AudioClip(string name, int sampleRate, int channels, short[] samples)
    {
        this.name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    /// <summary>Length in seconds.</summary>
    public float length => SampleRate <= 0 || Channels <= 0 ? 0f : Samples.Length / (float)Channels / SampleRate;

    /// <summary>Reads a PCM WAV file (8 or 16 bit).</summary>
    public static AudioClip FromWav(string name, byte[] data)
    {
        using var reader = new BinaryReader(new MemoryStream(data));
        if (new string(reader.ReadChars(4)) != "RIFF") throw new InvalidDataException("not a RIFF file");
        reader.ReadInt32();
        if (new string(reader.ReadChars(4)) != "WAVE") throw new InvalidDataException("not a WAVE file");
        int channels = 0, rate = 0, bits = 0;
        short[]? samples = null;
        while (reader.BaseStream.Position + 8 <= reader.BaseStream.Length)
        {
            var id = new string(reader.ReadChars(4));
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
                // Read in place: the background tune is megabytes, and a copy of it would stay in the heap.
                var bytes = data.AsSpan((int)reader.BaseStream.Position, size);
                samples = bits switch
                {
                    16 => Samples16(bytes),
                    8 => Samples8(bytes),
                    _ => throw new InvalidDataException($"{bits}-bit samples are not supported"),
                };
                reader.BaseStream.Position += size;
            }
            else reader.BaseStream.Position += size;
            if ((size & 1) == 1 && reader.BaseStream.Position < reader.BaseStream.Length) reader.BaseStream.Position++;
        }
        if (samples == null || channels <= 0 || rate <= 0) throw new InvalidDataException("no sound data");
        return new AudioClip(name, rate, channels, samples);
    }

    // WAV samples are little-endian.
    private static short[] Samples16(ReadOnlySpan<byte> bytes)
    {
        var samples = new short[bytes.Length / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(i * 2, 2));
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
