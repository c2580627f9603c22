/*
 * Turns the command line into a DesktopOptions and hands it to DesktopHost.Run, whose result
 * becomes the exit status. Main brackets the work with DisplayProbe.Start and Release, and Parse
 * declares the flags and attaches an action that runs only if the parser found no errors. Inside
 * that action the helpers check one flag each, writing accepted values into the options and
 * returning null, or returning a message to print. The first message wins and stops the game from
 * starting. Order matters in one place: --scene has to be read before --race, which compares
 * itself with the stored scene.
 */
namespace Pitlane.Desktop;

using System.CommandLine;
using System.Globalization;
using Pitlane.Desktop.Input;
using Pitlane.Game.Frontend;
using Pitlane.Game.Race;
using Pitlane.Game.Settings;

/// <summary>Parses the command line and runs the game in a window. Bad arguments exit with status 2.</summary>
public static class Program
{
    /// <summary>
    /// Returned for both kinds of refusal: errors the parser finds itself and values the action
    /// turns down.
    /// </summary>
    public const int BadArguments = 2;

    public static int Main(string[] args)
    {
        // The display's GL driver loads beside the parsing of the command line (see DisplayProbe).
        DisplayProbe.Start();
        // Every way out waits for that loading: a process that ends while the driver is half loaded crashes.
        try { return Parse(args); }
        finally { DisplayProbe.Release(); }
    }

    /// <summary>
    /// Declares the options, wires the action, then parses and invokes. The action closes over the
    /// option objects and over status, so its outcome comes back through that local variable.
    /// </summary>
    private static int Parse(string[] args)
    {
        // Flags that take a value are declared as strings, so one that was not given reads as null
        // and the checks below can tell it from one that was.
        var dataDir = new Option<string>("--data-dir") { Description = "Keep progress in DIR instead of the default folder", HelpName = "DIR" };
        var scene = new Option<string>("--scene") { Description = "Start in scene N (" + DesktopOptions.SceneChoices + ")", HelpName = "N" };
        var race = new Option<string>("--race") { Description = "Store race MODE:LEVEL (like 1:3) as the chosen race and open it", HelpName = "MODE:LEVEL" };
        var frames = new Option<string>("--frames") { Description = "Quit after N frames (0 or more; 0 runs until the window closes)", HelpName = "N" };
        var screenshot = new Option<string>("--screenshot") { Description = "Save the last frame as a PNG to FILE", HelpName = "FILE" };
        var mute = new Option<bool>("--mute") { Description = "Play no sound", Arity = ArgumentArity.Zero };
        var recordAudio = new Option<string>("--record-audio") { Description = "Write 10 s of the mixed sound to a WAV FILE", HelpName = "FILE" };
        var recordAudioFrom = new Option<string>("--record-audio-from") { Description = "Start the sound recording after SECONDS (0 or more)", HelpName = "SECONDS" };
        var fixedDt = new Option<string>("--fixed-dt") { Description = "Advance game time by SECONDS (0.001 to 1) every frame (repeatable runs; no frame cap)", HelpName = "SECONDS" };
        var script = new Option<string>("--script") { Description = "Play scripted input from FILE (lines like 'at 2.5 key Return')", HelpName = "FILE" };
        var quality = new Option<string>("--quality") { Description = "Graphics quality 0 (low) to 3 (ultra) for the whole run", HelpName = "0..3" };
        var seed = new Option<string>("--seed") { Description = "Seed of the game's random numbers (a whole number)", HelpName = "N" };
        var windowSize = new Option<string>("--window-size") { Description = "Open the window at WIDTHxHEIGHT pixels (default: the last run's size, else 1280x720)", HelpName = "WxH" };
        var autopilot = new Option<bool>("--autopilot") { Description = "Let the computer drive the player's car in races (demos and screenshots)", Arity = ArgumentArity.Zero };
        var testPattern = new Option<bool>("--test-pattern") { Description = "Show the renderer's test picture instead of the game", Arity = ArgumentArity.Zero };

        var root = new RootCommand("Pitlane, a 3D car-racing game") { dataDir, scene, race, frames, screenshot, mute, recordAudio, recordAudioFrom, fixedDt, script, quality, seed, windowSize, autopilot, testPattern };
        // The action returns nothing, so it leaves its result here for the last line of the method
        // to pick up.
        int status = 0;
        root.SetAction(result =>
        {
            // Only the flags that need no number check are copied here. The rest are written
            // through ref by the chain below, and a flag that was not given leaves its field at
            // the DesktopOptions default.
            var options = new DesktopOptions
            {
                dataDir = result.GetValue(dataDir),
                screenshot = result.GetValue(screenshot),
                mute = result.GetValue(mute),
                recordAudio = result.GetValue(recordAudio),
                testPattern = result.GetValue(testPattern),
                autopilot = result.GetValue(autopilot),
            };
            // Numbers are read here rather than by the parser, so a bad one is answered in the
            // player's words (what is allowed), never with the name of a type.
            string error = Whole("--scene", result.GetValue(scene), 0, 3, $"a scene number ({DesktopOptions.SceneChoices})", ref options.scene)
                ?? Whole("--frames", result.GetValue(frames), 0, int.MaxValue, "a whole number of frames, 0 or more (0 runs until the window closes)", ref options.frames)
                ?? Whole("--quality", result.GetValue(quality), 0, 3, "0, 1, 2 or 3 (low, medium, high, ultra)", ref options.quality)
                ?? Whole("--seed", result.GetValue(seed), int.MinValue, int.MaxValue, "a whole number from -2147483648 to 2147483647", ref options.seed)
                ?? Seconds("--fixed-dt", result.GetValue(fixedDt), MinFixedDt, 1f, "a number of seconds from 0.001 to 1, like 0.02", ref options.fixedDt)
                ?? Seconds("--record-audio-from", result.GetValue(recordAudioFrom), 0f, float.MaxValue, "a number of seconds, 0 or more, like 2.5", ref options.recordAudioFrom)
                ?? Validate(options);
            // Runs only if the whole chain above gave null; ?? stops at the first message, so one
            // run reports one problem.
            if (error == null && result.GetValue(windowSize) is string size) error = ParseWindowSize(size, options);
            // Whether --scene was given is passed separately, because options.scene holds a number
            // either way and a default must not count as a conflict.
            if (error == null && result.GetValue(race) is string chosen) error = ParseRace(chosen, result.GetValue(scene) != null, options);
            string scriptPath = result.GetValue(script);
            if (error == null && scriptPath != null)
            {
                // Tested before the file check, so '--script --mute' is answered as a missing name
                // and not as a missing file.
                if (LooksLikeFlag(scriptPath)) error = $"--script: needs a file name, not '{scriptPath}'";
                else if (!File.Exists(scriptPath)) error = $"--script: file not found: {scriptPath}";
                else if (!InputScript.TryParse(File.ReadAllText(scriptPath), out options.script, out var scriptError)) error = $"{scriptPath}: {scriptError}";
            }
            if (error != null)
            {
                Console.Error.WriteLine(error);
                status = BadArguments;
                return;
            }
            // Reached only with all the options accepted. The game runs inside this call, and so
            // inside Invoke.
            status = DesktopHost.Run(options);
        });

        var parsed = root.Parse(args);
        // Unknown flags and missing values end here, before Invoke, so the action never sees them.
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("Try --help for the list of options.");
            return BadArguments;
        }
        int invoked = parsed.Invoke();
        // A nonzero code from the library takes precedence. For '--quality 7' the action finishes
        // normally with invoked 0 and status 2, so 2 is returned; --help does not run the action
        // and status stays 0.
        return invoked != 0 ? invoked : status;
    }

    private static string ParseWindowSize(string text, DesktopOptions o)
    {
        // Exactly two pieces are accepted: '1280x720' gives 1280 and 720, while '1280x720x1' gives
        // three and is refused.
        var parts = text.Split('x', 'X');
        // NumberStyles.None allows digits only, so signs and spaces fail, as does a number too big
        // for an int. Both bounds are inclusive.
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w >= PlayerSettings.MinWindowWidth && h >= PlayerSettings.MinWindowHeight && w <= 7680 && h <= 4320)
        {
            o.windowWidth = w;
            o.windowHeight = h;
            // Records that the size came from the command line, which the numbers alone would not
            // show.
            o.windowSizeGiven = true;
            return null;
        }
        return $"--window-size: '{text}' is not a size like 1280x720 ({PlayerSettings.MinWindowWidth}x{PlayerSettings.MinWindowHeight} to 7680x4320)";
    }

    private static string ParseRace(string text, bool sceneGiven, DesktopOptions o)
    {
        // Returns the problem as text, or null on success, not a bool as its name suggests.
        string problem = RaceChoice.TryParse(text, out int mode, out int level);
        if (problem != null) return "--race: " + problem;
        // Giving --scene with the race's own number is harmless and passes; any other scene
        // contradicts --race. The options are still untouched at this point.
        if (sceneGiven && o.scene != GameScenes.Race) return $"--race: opens the race (scene {GameScenes.Race}); leave out --scene {o.scene}";
        o.raceMode = mode;
        o.raceLevel = level;
        o.scene = GameScenes.Race;
        return null;
    }

    /// <summary>The shortest fixed step: anything smaller would all but stop game time.</summary>
    private const float MinFixedDt = 0.001f;

    /// <summary>Reads a whole-number flag into <paramref name="value"/>; null when it was not given or is
    /// allowed, else a message saying what is.</summary>
    private static string Whole(string flag, string text, int min, int max, string allowed, ref int value)
    {
        if (text == null) return null;
        // A leading minus parses, so '-5' for --frames is refused by the range, while '3.0',
        // '1,000' and 2147483648 fail in TryParse itself.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max)
        {
            value = v;
            return null;
        }
        return $"{flag}: '{text}' is not allowed; give {allowed}";
    }

    /// <summary>
    /// Same contract as Whole, for fractions: value changes only when the text is accepted.
    /// </summary>
    private static string Seconds(string flag, string text, float min, float max, string allowed, ref float value)
    {
        if (text == null) return null;
        // The invariant culture makes the point the decimal mark on every machine: '0.02' and
        // '2e-2' pass, '0,02' does not. Text such as 'NaN' can parse, so finiteness is checked
        // too.
        if (float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out float v) &&
            float.IsFinite(v) && v >= min && v <= max)
        {
            value = v;
            return null;
        }
        return $"{flag}: '{text}' is not allowed; give {allowed}";
    }

    /// <summary>A file or folder flag left without its value swallows the next flag; say so instead of using it as a name.</summary>
    private static bool LooksLikeFlag(string text) => text.StartsWith("--", StringComparison.Ordinal);

    /// <summary>
    /// Comes last in the chain and looks only at the text of the names; the disk is not touched.
    /// </summary>
    private static string Validate(DesktopOptions o)
    {
        if (o.dataDir != null && LooksLikeFlag(o.dataDir)) return $"--data-dir: needs a folder, not '{o.dataDir}'";
        if (o.screenshot != null && (o.screenshot.Length == 0 || LooksLikeFlag(o.screenshot))) return "--screenshot: needs a file name";
        if (o.recordAudio != null && (o.recordAudio.Length == 0 || LooksLikeFlag(o.recordAudio))) return "--record-audio: needs a file name";
        return null;
    }
}
