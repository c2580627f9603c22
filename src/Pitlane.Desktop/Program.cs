namespace Pitlane.Desktop;

using System.CommandLine;
using System.Globalization;
using Pitlane.Desktop.Input;

/// <summary>Parses the command line and runs the game in a window. Bad arguments exit with status 2.</summary>
public static class Program
{
    public const int BadArguments = 2;

    public static int Main(string[] args)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "Keep progress in DIR instead of the default folder", HelpName = "DIR" };
        var scene = new Option<int>("--scene") { Description = "Start in scene N (" + DesktopOptions.SceneChoices + ")", HelpName = "N" };
        var frames = new Option<int>("--frames") { Description = "Quit after N frames", HelpName = "N" };
        var screenshot = new Option<string>("--screenshot") { Description = "Save the last frame as a PNG to FILE", HelpName = "FILE" };
        var mute = new Option<bool>("--mute") { Description = "Play no sound" };
        var recordAudio = new Option<string>("--record-audio") { Description = "Write 10 s of the mixed sound to a WAV FILE", HelpName = "FILE" };
        var recordAudioFrom = new Option<float>("--record-audio-from") { Description = "Start the sound recording after SECONDS", HelpName = "SECONDS" };
        var fixedDt = new Option<float>("--fixed-dt") { Description = "Advance game time by SECONDS every frame (repeatable runs; no frame cap)", HelpName = "SECONDS" };
        var script = new Option<string>("--script") { Description = "Play scripted input from FILE (lines like 'at 2.5 key Return')", HelpName = "FILE" };
        var quality = new Option<int?>("--quality") { Description = "Graphics quality 0 (low) to 3 (ultra) for the whole run", HelpName = "0..3" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random numbers", HelpName = "N" };
        var windowSize = new Option<string>("--window-size") { Description = "Open the window at WIDTHxHEIGHT pixels (default 1280x720)", HelpName = "WxH" };
        var testPattern = new Option<bool>("--test-pattern") { Description = "Show the renderer's test picture instead of the game" };

        var root = new RootCommand("Pitlane, a 3D car-racing game") { dataDir, scene, frames, screenshot, mute, recordAudio, recordAudioFrom, fixedDt, script, quality, seed, windowSize, testPattern };
        int status = 0;
        root.SetAction(result =>
        {
            var options = new DesktopOptions
            {
                dataDir = result.GetValue(dataDir),
                scene = result.GetValue(scene),
                frames = result.GetValue(frames),
                screenshot = result.GetValue(screenshot),
                mute = result.GetValue(mute),
                recordAudio = result.GetValue(recordAudio),
                recordAudioFrom = result.GetValue(recordAudioFrom),
                fixedDt = result.GetValue(fixedDt),
                quality = result.GetValue(quality) ?? -1,
                testPattern = result.GetValue(testPattern),
            };
            if (result.GetValue(seed) is int s) options.seed = s;
            string error = Validate(options);
            if (error == null && result.GetValue(windowSize) is string size) error = ParseWindowSize(size, options);
            string scriptPath = result.GetValue(script);
            if (error == null && scriptPath != null)
            {
                if (!File.Exists(scriptPath)) error = $"--script: file not found: {scriptPath}";
                else if (!InputScript.TryParse(File.ReadAllText(scriptPath), out options.script, out var scriptError)) error = $"{scriptPath}: {scriptError}";
            }
            if (error != null)
            {
                Console.Error.WriteLine(error);
                status = BadArguments;
                return;
            }
            status = DesktopHost.Run(options);
        });

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("Try --help for the list of options.");
            return BadArguments;
        }
        int invoked = parsed.Invoke();
        return invoked != 0 ? invoked : status;
    }

    private static string ParseWindowSize(string text, DesktopOptions o)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w >= 320 && h >= 180 && w <= 7680 && h <= 4320)
        {
            o.windowWidth = w;
            o.windowHeight = h;
            return null;
        }
        return $"--window-size: '{text}' is not a size like 1280x720 (320x180 to 7680x4320)";
    }

    private static string Validate(DesktopOptions o)
    {
        if (o.scene < 0) return $"--scene: {o.scene} is not a scene ({DesktopOptions.SceneChoices})";
        if (o.frames < 0) return $"--frames: {o.frames} must be 0 or more";
        if (float.IsNaN(o.fixedDt) || o.fixedDt < 0f || o.fixedDt > 1f)
            return $"--fixed-dt: {o.fixedDt.ToString(CultureInfo.InvariantCulture)} must be between 0 and 1 second";
        if (o.quality != -1 && (o.quality < 0 || o.quality > 3)) return $"--quality: {o.quality} must be 0, 1, 2 or 3";
        if (o.screenshot != null && o.screenshot.Length == 0) return "--screenshot: needs a file name";
        if (o.recordAudio != null && o.recordAudio.Length == 0) return "--record-audio: needs a file name";
        if (float.IsNaN(o.recordAudioFrom) || o.recordAudioFrom < 0f) return "--record-audio-from: must be 0 seconds or more";
        return null;
    }
}
