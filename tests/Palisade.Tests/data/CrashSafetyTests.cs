using System.Diagnostics;
using Palisade.Data;
using Palisade.Platform;
using Palisade.Tests.Platform;

namespace Palisade.Tests.Data;

/// <summary>
/// Kills a process of the game with SIGKILL while it writes the save file and the settings file, and
/// checks after every kill that both files read back whole, holding the old or the new state.
/// PALISADE_CRASH_ROUNDS sets the number of kills (the suite's default keeps it short).
/// </summary>
public class CrashSafetyTests
{
    private static int Rounds =>
        int.TryParse(Environment.GetEnvironmentVariable("PALISADE_CRASH_ROUNDS"), out var n) && n > 0 ? n : 60;

    [Fact]
    public async Task KillsDuringSavesLeaveReadableFilesWithTheOldOrTheNewVillage()
    {
        var folder = Path.Combine(Path.GetTempPath(), "palisade-crash-" + Guid.NewGuid().ToString("N"));
        var random = new Random(7);
        var original = ParseOrFail(BuiltInVillages.Default, "the built-in village");
        var first = original.items[0];
        var allowedPlaces = SaveChild.Places.Append((first.posX, first.posZ)).ToHashSet();
        int killedMidWrite = 0;
        bool settingsWritten = false;
        try
        {
            for (int round = 0; round < Rounds; round++)
            {
                using (var child = StartChild(folder))
                {
                    string? ready = null;
                    try { ready = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(90)); }
                    catch (TimeoutException) { }
                    if (ready != "ready")
                    {
                        child.Kill();
                        Assert.Fail($"The child did not start: {await child.StandardError.ReadToEndAsync()}");
                    }
                    await Task.Delay(random.Next(0, 40));
                    child.Kill();
                    await child.WaitForExitAsync();
                }
                // Temporary files do not pile up: beside each file, at most the one this kill cut off.
                var temporaries = Directory.EnumerateFiles(folder, "*.tmp", SearchOption.AllDirectories).ToList();
                foreach (var perFile in temporaries.GroupBy(t => Path.GetFileName(t).Split('.')[1]))
                    Assert.True(perFile.Count() <= 1, $"round {round}: {perFile.Count()} temporary files beside {perFile.Key}");
                if (temporaries.Count > 0) killedMidWrite++;

                var db = Directory.EnumerateFiles(folder, "db.json", SearchOption.AllDirectories).Single();
                Assert.True(SaveFormat.TryParseGameData(File.ReadAllText(db), out var data, out var error), $"round {round}: {error}");
                Assert.Equal(original.items.Count, data.sceneData.items.Count);
                Assert.Equal(original.items.Select(i => i.instanceId), data.sceneData.items.Select(i => i.instanceId));
                var moved = data.sceneData.items[0];
                Assert.Contains((moved.posX, moved.posZ), allowedPlaces);

                // The settings file reads back whole (a damaged one would be reported and kept aside).
                var settingsLog = new GameLog(null);
                var settings = new SettingsStore(Path.Combine(folder, "settings.json"), settingsLog);
                Assert.Empty(settingsLog.Lines);
                int saved = settings.GetInt("SaveRound");
                Assert.False(settingsWritten && saved < 1, $"round {round}: the settings lost their saved round");
                settingsWritten |= saved >= 1;
                Assert.Empty(Directory.EnumerateFiles(folder, "*.damaged-*", SearchOption.AllDirectories));
            }

            // The game itself starts cleanly on what the last kill left.
            using var world = new TestWorld(() => new GameObject("Store").AddComponent<DataBaseManager>(), dataFolder: folder);
            Assert.Equal(original.items.Count, DataBaseManager.instance.GetScene().items.Count);
            Assert.DoesNotContain(world.Host.Log, l => l.Level == GameLog.Level.Error);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        // Not an assertion on luck: a note in the output of how often a write was cut off.
        Console.WriteLine($"{Rounds} kills, {killedMidWrite} of them left a half-written temporary file.");
    }

    private static SceneData ParseOrFail(string text, string what)
    {
        Assert.True(SaveFormat.TryParseSceneData(text, out var scene, out var error), $"{what}: {error}");
        return scene;
    }

    private static Process StartChild(string folder)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A killed runtime cannot remove its debugger and diagnostics pipes: without them no kill
        // leaves files behind in the temporary folder.
        info.Environment["DOTNET_EnableDiagnostics"] = "0";
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(typeof(SaveChild).Assembly.Location);
        info.ArgumentList.Add(SaveChild.Command);
        info.ArgumentList.Add(folder);
        return Process.Start(info) ?? throw new InvalidOperationException("The child process did not start.");
    }
}
