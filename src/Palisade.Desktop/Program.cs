/*
 * Turns the command line into one run of the desktop game and returns the process exit code. Main
 * parses the arguments first, answers a help or version request at once, and otherwise reads the
 * script file, starts the start-up compile profile, checks the data folder and hands everything to
 * DesktopHost.Run. TryParse fills an Arguments object and stops at the first mistake, leaving a
 * sentence that Main prints above the usage text. What can be refused without a window is refused
 * here: a bad argument, layout or script file gives code 2, an unusable data folder gives the
 * host's own code.
 */
using System.Globalization;
using System.Runtime;
using Palisade.Data;
using Palisade.Platform;
using Palisade.Platform.Raylib;
using Palisade.Scenes;

namespace Palisade.Desktop;

public static class Program
{
    private const string Usage = """
        Usage: Palisade.Desktop [options]

          --scene NAME              open this scene (default: the village)
          --data-dir PATH           keep the save file, settings and log here
                                    (default: the player's folder, ~/.local/share/Palisade on Linux)
          --screenshot PATH         save the screen as a PNG after --frames frames (or at the end of
                                    --script), then exit
          --frames N                run N frames, then exit (default with --screenshot: 1)
          --seed N                  seed of the game's random numbers (default: 1)
          --enemy FILE              attack this layout file instead of the built-in enemy village
          --benchmark-seconds N     run N seconds, print the frame rate, then exit
          --check                   with --frames: exit with code 3 if the log has an error line, the
                                    last frame is blank, or the game reports a problem (no village items)
          --script PATH             play the commands in this file instead of the mouse and keyboard, then
                                    exit (code 4 if a control it waits for never shows; see
                                    tools/play/shop-buy-attack.txt)
          --version                 print the game's version
          --help                    show this text

        Keys: F1 lists every key the game answers; F11 full screen, M mute, F3 frame rate.
        """;

    // The runtime notes which methods start-up compiles and, from the second start on, compiles them
    // on other cores before they are needed (about a fifth of a second sooner to the village). The
    // file is the runtime's own; one it cannot read it ignores.
    private static void CompileStartUpAhead(string? dataDir)
    {
        try
        {
            // The same fallback as Main's folder check, so the profile lies in the folder that
            // holds the save.
            var folder = Path.GetFullPath(dataDir ?? DataFolder.DefaultRoot);
            Directory.CreateDirectory(folder);
            // The root has to be set before StartProfile, which looks for its file name under it;
            // without a root no profile is kept.
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile("startup.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The host reports an unusable data folder in its own words.
        }
    }

    public static int Main(string[] args)
    {
        // The whole line is parsed before help or version is looked at, so "--help --frames 0" is
        // still an error with code 2.
        if (!TryParse(args, out var parsed, out var problem))
        {
            Console.Error.WriteLine(problem);
            Console.Error.WriteLine();
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (parsed.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        var version = GameVersion.Of(typeof(PalisadeGame).Assembly);
        if (parsed.Version)
        {
            Console.WriteLine($"Palisade {version}");
            return 0;
        }
        string? script = null;
        if (parsed.Script != null)
        {
            // Only read here, with a size limit; the commands are parsed in DesktopHost once the
            // game's world exists, as the parser needs it.
            try { script = SafeFile.ReadAllText(parsed.Script, InputScript.MaxBytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"The script {parsed.Script} cannot be read: {e.Message}");
                return 2;
            }
        }
        // Placed after the help and version exits, so those create no folder, and before the rest,
        // so that more of start-up is covered.
        CompileStartUpAhead(parsed.DataDir);
        var options = new DesktopOptions
        {
            Host = new HostOptions
            {
                DataFolder = parsed.DataDir,
                Seed = parsed.Seed,
                Game = new PalisadeGame { EnemyLayoutFile = parsed.Enemy },
                LogToFile = true,
            },
            Scene = parsed.Scene,
            ScreenshotPath = parsed.Screenshot == null ? null : Path.GetFullPath(parsed.Screenshot),
            Frames = parsed.Frames,
            BenchmarkSeconds = parsed.BenchmarkSeconds,
            Check = parsed.Check,
            ScriptText = script,
            Title = $"Palisade {version}",
        };
        // Checked before the window opens: without its folder the game can keep nothing.
        try
        {
            DataFolder.EnsureUsable(parsed.DataDir ?? DataFolder.DefaultRoot);
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine(e.Message);
            return DesktopHost.UnusableDataFolderExitCode;
        }
        return DesktopHost.Run(options);
    }

    /// <summary>
    /// Null or zero means the option was not given. DesktopHost reads zero frames as "until the
    /// window is closed" and zero benchmark seconds as "off"; TryParse refuses an explicit zero for
    /// both.
    /// </summary>
    private sealed class Arguments
    {
        public string? Scene, DataDir, Screenshot, Enemy, Script;
        public int Frames, Seed = 1;
        public double BenchmarkSeconds;
        public bool Help, Version, Check;
    }

    /// <summary>
    /// On false, problem holds the sentence to print and parsed may be only partly filled. An
    /// option given twice keeps its last value.
    /// </summary>
    private static bool TryParse(string[] args, out Arguments parsed, out string problem)
    {
        parsed = new Arguments();
        problem = "";
        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (arg is "--help" or "-h")
            {
                parsed.Help = true;
                continue;
            }
            if (arg == "--version")
            {
                parsed.Version = true;
                continue;
            }
            if (arg == "--check")
            {
                parsed.Check = true;
                continue;
            }
            // Tested before the value, so an unknown option is named as unknown even when it
            // stands last. A new option that takes a value must be added both to this list and to
            // the switch below.
            if (arg is not ("--scene" or "--data-dir" or "--screenshot" or "--frames" or "--seed" or "--benchmark-seconds" or "--enemy" or "--script"))
            {
                problem = $"Unknown option '{arg}'.";
                return false;
            }
            // Two leading dashes mark the next option, so "--scene --check" reports a missing
            // value. One dash passes: "--seed -5" gives the seed -5.
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                problem = $"The option {arg} needs a value.";
                return false;
            }
            // Moves the index past the value, so the loop does not take it for an option.
            var value = args[++i];
            switch (arg)
            {
                case "--scene": parsed.Scene = value; break;
                case "--data-dir": parsed.DataDir = value; break;
                case "--screenshot": parsed.Screenshot = value; break;
                case "--script": parsed.Script = value; break;
                case "--enemy":
                    // The file's shape is checked here; its kinds and cells once the catalogue is loaded, at each attack.
                    parsed.Enemy = Path.GetFullPath(value);
                    if (!_TryReadLayout(parsed.Enemy, out problem)) return false;
                    break;
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out parsed.Frames) || parsed.Frames < 1)
                    {
                        problem = $"--frames needs a whole number of at least 1, not '{value}'.";
                        return false;
                    }
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out parsed.Seed))
                    {
                        problem = $"--seed needs a whole number, not '{value}'.";
                        return false;
                    }
                    break;
                case "--benchmark-seconds":
                    // The invariant culture makes "1.5" mean one and a half under any system
                    // language; "1,5" is refused.
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out parsed.BenchmarkSeconds) || parsed.BenchmarkSeconds <= 0)
                    {
                        problem = $"--benchmark-seconds needs a positive number, not '{value}'.";
                        return false;
                    }
                    break;
            }
        }
        return true;
    }

    /// <summary>
    /// Tries the file out and throws the parsed layout away; only its path travels on. Success is
    /// an empty problem.
    /// </summary>
    private static bool _TryReadLayout(string path, out string problem)
    {
        problem = "";
        try
        {
            // The order matters: Length throws for a missing file, and the size is tested before
            // any content is read. A folder counts as no file, and a file of exactly MaxBytes
            // passes.
            if (!File.Exists(path)) problem = $"--enemy: there is no file {path}.";
            else if (new FileInfo(path).Length > LayoutFormat.MaxBytes) problem = $"--enemy: {path} is far larger than any layout.";
            else if (!LayoutFormat.TryParse(SafeFile.ReadAllText(path, LayoutFormat.MaxBytes), out _, out var error)) problem = $"--enemy: {path}: {error}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Also reached when the file vanishes or is locked between the tests above and the
            // read.
            problem = $"--enemy: {path} cannot be read: {e.Message}";
        }
        return problem.Length == 0;
    }
}
