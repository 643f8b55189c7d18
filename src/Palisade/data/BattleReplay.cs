using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Palisade.Data;

/// <summary>
/// A village battle as what decides it: the seed, the enemy village, every deployment and the length
/// of every frame. Played again from these it runs frame for frame as it ran. The file format is set
/// out in docs/replays.md.
/// </summary>
public sealed class BattleReplay : IStampedFile
{
    public const string FileKind = "palisade-battle-replay";
    public const int CurrentFormat = 1;
    public const string Victory = "Victory", Defeat = "Defeat", Left = "Left";

    public string kind = FileKind;
    public int format = CurrentFormat;
    string IStampedFile.Kind => kind;
    int IStampedFile.Format => format;
    /// <summary>When the battle began, UTC, ISO 8601.</summary>
    public string recorded = "";
    /// <summary>"Victory", "Defeat", or "Left" when the player went home or started over before a result.</summary>
    public string result = "";
    public int swordMenUsed;
    public int archersUsed;
    /// <summary>A fingerprint of the catalogue entries of every kind in the battle: other values, another game.</summary>
    public string rules = "";
    public int seed;
    public List<ItemData> enemy = new();
    public List<Deployment> deployments = new();
    /// <summary>Frames from the battle's start to its end.</summary>
    public int frames;
    /// <summary>The frames' lengths in seconds: 32-bit floats, little-endian, deflated, in base 64.</summary>
    public string frameLengths = "";

    public DateTime RecordedAt =>
        DateTime.TryParse(recorded, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at) ? at : DateTime.MinValue;
}

/// <summary>One troop sent in: in which frame of the battle, which catalogue kind, at which ground point (before clamping).</summary>
public sealed class Deployment
{
    public int frame;
    public int unit;
    public float x;
    public float y;
    public float z;
}

/// <summary>Reading and writing battle replays. Parsing never throws; it answers one line saying what is wrong.</summary>
public static class ReplayFormat
{
    /// <summary>The largest replay file read (bytes): a half-hour battle at 240 frames a second stays well below.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;
    /// <summary>The most frames a replay may hold: two hours at 240 frames a second.</summary>
    public const int MaxFrames = 240 * 60 * 60 * 2;
    // The desktop caps a frame at 0.1 s; a longer one was not written by the game.
    private const float _maxFrameLength = 0.1f;

    private static readonly JsonSerializerOptions _options = new(GameJsonContext.Default.Options) { MaxDepth = 16, WriteIndented = true };
    private static readonly JsonTypeInfo<BattleReplay> _replay = (JsonTypeInfo<BattleReplay>)_options.GetTypeInfo(typeof(BattleReplay));
    private static readonly StampedFile.Refusals _refusals =
        new("The file is damaged: it is not readable as a battle replay.", "The file is not a battle replay.", "replay");
    private static readonly JsonTypeInfo<ItemsCollection.Configuration> _configuration =
        (JsonTypeInfo<ItemsCollection.Configuration>)_options.GetTypeInfo(typeof(ItemsCollection.Configuration));

    public static string Serialize(BattleReplay replay) => JsonSerializer.Serialize(replay, _replay);

    public static string EncodeFrameLengths(IReadOnlyList<float> lengths)
    {
        var raw = new byte[lengths.Count * 4];
        for (int i = 0; i < lengths.Count; i++) BinaryPrimitives.WriteSingleLittleEndian(raw.AsSpan(i * 4), lengths[i]);
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) deflate.Write(raw);
        return Convert.ToBase64String(packed.ToArray());
    }

    /// <summary>The frame lengths of a replay that <see cref="TryParse"/> accepted.</summary>
    public static float[] DecodeFrameLengths(BattleReplay replay) =>
        _TryDecodeFrameLengths(replay.frameLengths, replay.frames, out var lengths) ? lengths : Array.Empty<float>();

    /// <summary>
    /// The revision of how battles run: raise it with any change to how troops walk, choose or strike
    /// that makes a recorded battle run otherwise, so older replays are refused instead of replaying
    /// a battle that never happened. 2: walkers stand exactly on reached points, and a tie between the
    /// way round and a way through a wall goes round.
    /// </summary>
    public const int BattleRevision = 2;

    /// <summary>
    /// The fingerprint of the battle revision and of the catalogue entries of the given kinds (sorted,
    /// repeats dropped), or "" when one is not in the catalogue. The battle runs on these, so a replay
    /// whose fingerprint differs was made by a game with other rules.
    /// </summary>
    public static string RulesOf(IEnumerable<int> itemIds, int battleRevision = BattleRevision)
    {
        var text = new StringBuilder();
        // Revision 1 fingerprinted the catalogue alone; its replays keep their fingerprint's meaning.
        if (battleRevision > 1) text.Append("battle:").Append(battleRevision).Append('\n');
        foreach (var id in itemIds.Distinct().Order())
        {
            var kind = Items.GetItem(id);
            if (kind == null) return "";
            text.Append(id).Append(':').Append(kind.name).Append(':').Append(kind.gridSize).Append(':')
                .Append(JsonSerializer.Serialize(kind.configuration, _configuration)).Append('\n');
        }
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())), 0, 12);
    }

    /// <summary>The kinds a replay's battle runs on: the enemy village's and the troops'.</summary>
    public static IEnumerable<int> KindsOf(BattleReplay replay) =>
        replay.enemy.Select(e => e.itemId).Concat(replay.deployments.Select(d => d.unit));

    /// <summary>
    /// Parses a replay and checks everything that does not need the ground: the kind of file, its
    /// version, the kinds it names, the rules, the deployments and the frame lengths. Never throws.
    /// </summary>
    public static bool TryParse(string text, int[] troopIds, out BattleReplay replay, out string error)
    {
        replay = new BattleReplay();
        if (!StampedFile.TryRead(text, _replay, BattleReplay.FileKind, BattleReplay.CurrentFormat, _refusals, out var read, out error)) return false;
        read.enemy ??= new();
        read.deployments ??= new();
        read.frameLengths ??= "";
        read.rules ??= "";
        read.recorded ??= "";
        if (read.enemy.Any(e => e == null) || read.deployments.Any(d => d == null))
        {
            error = "The file is damaged: it holds empty records.";
            return false;
        }
        var unknown = read.enemy.Select(e => e.itemId).Where(id => Items.GetItem(id) == null)
            .Concat(read.deployments.Select(d => d.unit).Where(id => !troopIds.Contains(id)))
            .Distinct().Order().ToList();
        if (unknown.Count > 0)
        {
            error = $"The replay names kinds this game does not know: {string.Join(", ", unknown.Take(5))}{(unknown.Count > 5 ? ", …" : "")}.";
            return false;
        }
        if (read.rules != RulesOf(KindsOf(read)))
        {
            error = "The replay was made by another version of the game: its battles ran on other rules or values.";
            return false;
        }
        if (read.result is not (BattleReplay.Victory or BattleReplay.Defeat or BattleReplay.Left))
        {
            error = $"The file is damaged: '{read.result}' is not the result of a battle.";
            return false;
        }
        if (read.frames < 1 || read.frames > MaxFrames || !_TryDecodeFrameLengths(read.frameLengths, read.frames, out _))
        {
            error = "The file is damaged: its frames cannot be read.";
            return false;
        }
        var deploymentError = _CheckDeployments(read, troopIds);
        if (deploymentError != null)
        {
            error = deploymentError;
            return false;
        }
        replay = read;
        error = "";
        return true;
    }

    private static string? _CheckDeployments(BattleReplay replay, int[] troopIds)
    {
        int lastFrame = 0;
        foreach (var d in replay.deployments)
        {
            if (d.frame < lastFrame || d.frame < 1 || d.frame > replay.frames)
                return "The file is damaged: its deployments are out of order or outside the battle.";
            if (!float.IsFinite(d.x) || !float.IsFinite(d.y) || !float.IsFinite(d.z))
                return "The file is damaged: a deployment has no ground point.";
            lastFrame = d.frame;
        }
        int swordMen = replay.deployments.Count(d => d.unit == troopIds[0]);
        int archers = replay.deployments.Count(d => d.unit == troopIds[1]);
        if (swordMen != replay.swordMenUsed || archers != replay.archersUsed)
            return "The file is damaged: the troops it says were used do not match its deployments.";
        return null;
    }

    private static bool _TryDecodeFrameLengths(string text, int count, out float[] lengths)
    {
        lengths = Array.Empty<float>();
        if (count < 1 || count > MaxFrames) return false;
        try
        {
            var packed = Convert.FromBase64String(text);
            var raw = new byte[count * 4];
            using var deflate = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
            int read = 0;
            while (read < raw.Length)
            {
                int n = deflate.Read(raw, read, raw.Length - read);
                if (n == 0) return false;
                read += n;
            }
            if (deflate.ReadByte() != -1) return false;
            var result = new float[count];
            for (int i = 0; i < count; i++)
            {
                result[i] = BinaryPrimitives.ReadSingleLittleEndian(raw.AsSpan(i * 4));
                if (!float.IsFinite(result[i]) || result[i] < 0f || result[i] > _maxFrameLength) return false;
            }
            lengths = result;
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or IOException)
        {
            return false;
        }
    }
}
