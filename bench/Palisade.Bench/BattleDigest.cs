/*
 * Plays two battles from a fixed seed in a headless host and writes a text file that can be diffed
 * against another build's. Write owns the run: it loads the village, has BattleBench.StartBattle
 * deploy the troops, then steps one frame at a time and writes a line after each step. The nested
 * FrameWriter turns the state left by that step into bytes and hashes them, reusing one buffer
 * from frame to frame. The host's log lines follow once both battles have been played.
 */
using System.Numerics;
using System.Security.Cryptography;
using Palisade.Platform;
using Palisade.Scenes;
using Palisade.Village;

namespace Palisade.Bench;

/// <summary>
/// Two seeded battles of the battle benchmark, frame by frame, as one line per frame: the items and a hash
/// of every item's place, health, state and facing and of the frame's world and interface draw lists
/// (matrices, pictures, texture coordinates, colours, texts, order). Two builds that play the same write
/// the same lines, so a change meant to be invisible can be checked with a diff of the two files.
/// </summary>
public static class BattleDigest
{
    public static void Write(string path)
    {
        var folder = Path.Combine(Path.GetTempPath(), "palisade-digest-" + Guid.NewGuid().ToString("N"));
        // The hash reads both of the host's draw lists, so recording is on; the fixed seed lets
        // two runs be compared.
        var host = new HeadlessHost(new HostOptions { DataFolder = folder, Seed = 1, Game = new PalisadeGame(), RecordDrawList = true });
        try
        {
            host.LoadScene("village");
            host.RunUntil(() => SceneManager.instance != null && SceneManager.instance.GetAllItems().Count > 100, 30f, "the default village");
            using var output = new StreamWriter(path);
            var frame = new FrameWriter();
            // Counts on across both battles, so the limit of 72,000 frames is shared: if the first
            // takes 50,000, the second has 22,000 left.
            int frames = 0;
            for (int battle = 0; battle < 2; battle++)
            {
                BattleBench.StartBattle(host);
                var scene = SceneManager.instance;
                while (!scene.battleOver && frames < 60 * 1200)
                {
                    host.Step(1);
                    output.WriteLine($"{frames++} {scene.GetAllItems().Count} {host.DrawList.Count} {host.UiDrawList.Count} {frame.Hash(scene, host)}");
                }
                // The count is already one past the last line's number: after frame 899 this says
                // 900. The R format keeps every digit needed to read the same time back.
                output.WriteLine($"battle {battle} over at {GameTime.time:R}, frame {frames}");
            }
            // The version line carries the build's commit and differs between any two builds.
            foreach (var line in host.Log)
                if (!line.Text.StartsWith("Palisade ", StringComparison.Ordinal)) output.WriteLine($"log {line.Level} {line.Text}");
        }
        finally
        {
            // The host goes first, then its data folder; an IOException while deleting is
            // swallowed, so a leftover folder does not fail the run.
            host.Dispose();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private sealed class FrameWriter
    {
        private readonly MemoryStream _bytes = new();
        private readonly BinaryWriter _w;

        public FrameWriter() => _w = new BinaryWriter(_bytes);

        /// <summary>
        /// The order and width of the writes below are part of the result: reordering fields or
        /// renumbering an enum changes the hashes though the battle plays the same.
        /// </summary>
        public string Hash(SceneManager scene, HeadlessHost host)
        {
            // Drops the last frame's bytes and puts the position back to the start, while the
            // buffer keeps its capacity.
            _bytes.SetLength(0);
            _w.Write(GameTime.time);
            foreach (var item in scene.GetAllItems())
            {
                _w.Write(item.instanceId);
                Text(item.itemData?.name);
                Vector(item.transform.position);
                _w.Write(item.healthPoints);
                _w.Write((int)item.state);
                _w.Write((int)item.direction);
                _w.Write(item.isDestroyed);
            }
            foreach (var d in host.DrawList)
            {
                _w.Write((int)d.Kind);
                Matrix(d.World);
                Text(d.Texture?.Path);
                Text(d.Material?.mainTexture?.Path);
                Colour(d.Color);
                _w.Write(d.Size.X);
                _w.Write(d.Size.Y);
                _w.Write(d.SliceBorder);
                _w.Write(d.Fill);
                Text(d.Text);
                _w.Write(d.RenderQueue);
                _w.Write(d.Depth);
                Text(d.Source?.name);
                if (d.Mesh == null) continue;
                foreach (var v in d.Mesh.vertices) Vector(v);
                foreach (var uv in d.Mesh.uv)
                {
                    _w.Write(uv.X);
                    _w.Write(uv.Y);
                }
                if (d.Mesh.colors != null)
                    foreach (var c in d.Mesh.colors) Colour(c);
            }
            foreach (var u in host.UiDrawList)
            {
                _w.Write((int)u.Kind);
                Rect(u.Rect);
                Rect(u.Clip);
                Text(u.Texture?.Path);
                Rect(u.Uv);
                Colour(u.Color);
                _w.Write(u.SliceBorder);
                if (u.Runs != null)
                    foreach (var run in u.Runs) Text(run.Text);
                _w.Write(u.FontSize);
                _w.Write((int)u.Alignment);
                _w.Write(u.Scale);
                _w.Write(u.Rotation);
                Text(u.Source?.name);
            }
            _w.Flush();
            // GetBuffer hands out the whole capacity, where bytes of a longer earlier frame may
            // remain, so the span stops at Length. The 16 hex digits kept are the hash's first 8
            // bytes.
            return Convert.ToHexString(SHA256.HashData(_bytes.GetBuffer().AsSpan(0, (int)_bytes.Length)))[..16];
        }

        /// <summary>
        /// BinaryWriter puts the length before the text, so "ab", "c" and "a", "bc" give different
        /// bytes; null leaves the bytes 01 00.
        /// </summary>
        private void Text(string? s) => _w.Write(s ?? "\0");

        private void Vector(Vector3 v)
        {
            _w.Write(v.X);
            _w.Write(v.Y);
            _w.Write(v.Z);
        }

        private void Colour(Color c)
        {
            _w.Write(c.r);
            _w.Write(c.g);
            _w.Write(c.b);
            _w.Write(c.a);
        }

        private void Rect(RectF r)
        {
            _w.Write(r.x);
            _w.Write(r.y);
            _w.Write(r.width);
            _w.Write(r.height);
        }

        private void Matrix(Matrix4x4 m)
        {
            for (int row = 0; row < 4; row++)
                for (int column = 0; column < 4; column++) _w.Write(m[row, column]);
        }
    }
}
