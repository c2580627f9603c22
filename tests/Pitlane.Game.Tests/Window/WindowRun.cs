/*
 * Starts the built desktop program as a separate process for the window tests and hands back what
 * it printed, how it ended and where its files are. Run makes a work folder, turns its parameters
 * into command-line arguments and an optional input script, then passes them to RunProgram, which
 * starts the process, gathers both output streams and enforces the timeout. RunProgram can also be
 * called alone with exact arguments. ProgramPath and DotnetPath decide what gets launched, and
 * both ProgramPath and the audio setup depend on finding the repository root.
 */
namespace Pitlane.Game.Tests.Window;

using System.Diagnostics;
using System.Globalization;
using System.Text;

/// <summary>What a run of the desktop program left behind.</summary>
public sealed record WindowRunResult(int exitCode, string stdout, string stderr, string screenshotPath, string dataDir, bool timedOut)
{
    /// <summary>
    /// The path is null when Run was told to take no screenshot. The disk is checked at each read,
    /// so the answer turns false once a test deletes the file.
    /// </summary>
    public bool screenshotSaved => screenshotPath != null && File.Exists(screenshotPath);

    public override string ToString() => $"exit {exitCode}{(timedOut ? " (timed out)" : "")}\n--- stdout\n{stdout}\n--- stderr\n{stderr}";
}

/// <summary>
/// Runs the built desktop program as a child process, the way a player starts it, with a fresh
/// data folder, a fixed frame time and a frame limit, and collects its output and screenshot.
/// </summary>
public static class WindowRun
{
    /// <summary>
    /// Only Linux is tested for a display, and an empty DISPLAY counts as none. The window test
    /// attributes read this to decide whether to skip.
    /// </summary>
    public static bool HasDisplay => !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Climbs from the test output folder until a folder holds the solution file. Lazy keeps the
    /// result, so the climb happens once per test process.
    /// </summary>
    private static readonly Lazy<string> RepoRoot = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pitlane.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Cannot find the repository root above " + AppContext.BaseDirectory);
    });

    /// <summary>The desktop program built in the same configuration as these tests.</summary>
    public static string ProgramPath
    {
        get
        {
            // The tests run from bin/<configuration>/<framework>/.
            var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string framework = baseDir.Name, configuration = baseDir.Parent!.Name;
            // The test's own last two folders are reused, so tests in bin/Release/<framework>
            // launch the Release program built for that same framework.
            string path = Path.Combine(RepoRoot.Value, "src", "Pitlane.Desktop", "bin", configuration, framework, "pitlane.dll");
            if (!File.Exists(path)) throw new FileNotFoundException("The desktop program is not built", path);
            return path;
        }
    }

    /// <summary>
    /// Starts the program in <paramref name="scene"/> for <paramref name="frames"/> frames of
    /// <paramref name="fixedDt"/> seconds; <paramref name="script"/> is the text of an input script.
    /// A screenshot of the last frame is saved unless <paramref name="screenshot"/> is false.
    /// </summary>
    public static WindowRunResult Run(int scene = 1, int frames = 30, float fixedDt = 1f / 60f, string script = null,
        bool screenshot = true, string dataDir = null, IEnumerable<string> extraArgs = null, int timeoutSeconds = 60,
        IReadOnlyDictionary<string, string> environment = null)
    {
        // The random part keeps runs at the same time out of each other's folders. The folder
        // stays after the run, because the result points into it.
        string work = Path.Combine(Path.GetTempPath(), "pitlane-window-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(work);
        // A caller's folder is used as it is, so a settings file written there beforehand is in
        // place when the program starts.
        dataDir ??= Path.Combine(work, "data");
        Directory.CreateDirectory(dataDir);
        // Invariant formatting keeps a decimal point under any system language: 0.05f is passed as
        // 0.05, not 0,05.
        var args = new List<string>
        {
            "--data-dir", dataDir, "--scene", scene.ToString(CultureInfo.InvariantCulture),
            "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--fixed-dt", fixedDt.ToString("R", CultureInfo.InvariantCulture), "--mute", "--seed", "1",
        };
        string shot = null;
        if (screenshot)
        {
            shot = Path.Combine(work, "last.png");
            args.Add("--screenshot");
            args.Add(shot);
        }
        if (script != null)
        {
            string scriptPath = Path.Combine(work, "input.txt");
            File.WriteAllText(scriptPath, script);
            args.Add("--script");
            args.Add(scriptPath);
        }
        if (extraArgs != null) args.AddRange(extraArgs);
        var (code, stdout, stderr, timedOut) = RunProgram(args, timeoutSeconds, environment);
        // The screenshot path is returned even if the program failed before saving it;
        // screenshotSaved tells whether the file exists.
        return new WindowRunResult(code, stdout, stderr, shot, dataDir, timedOut);
    }

    /// <summary>Runs the program with exactly <paramref name="args"/> (for command-line tests).</summary>
    public static (int exitCode, string stdout, string stderr, bool timedOut) RunProgram(IEnumerable<string> args, int timeoutSeconds = 60,
        IReadOnlyDictionary<string, string> environment = null)
    {
        var psi = new ProcessStartInfo(DotnetPath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        // The dotnet host takes the program's dll as its first argument, so this must come before
        // the program's own arguments.
        psi.ArgumentList.Add(ProgramPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A configuration already set for the tests is inherited; otherwise the repository's file
        // is used if present. The caller's variables are applied afterwards and so win over both.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH")))
        {
            string nullAudio = Path.Combine(RepoRoot.Value, ".ci", "null-audio.conf");
            if (File.Exists(nullAudio)) psi.Environment["ALSA_CONFIG_PATH"] = nullAudio;
        }
        if (environment != null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = new Process { StartInfo = psi };
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        // The handlers run on other threads, hence the locks around each builder. A null Data
        // marks the end of the stream.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.Start();
        // Reading has to begin before the wait: a child that fills an unread pipe would block and
        // run into the timeout.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool exited = p.WaitForExit(timeoutSeconds * 1000);
        if (!exited)
        {
            // The process may end by itself just before the kill; the run still counts as timed
            // out, because exited keeps its value.
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
        }
        else p.WaitForExit(); // drains the output readers
        string o, e2;
        lock (stdout) o = stdout.ToString();
        lock (stderr) e2 = stderr.ToString();
        // A timeout gives exit code -1, so a test that expects 0 fails even without looking at
        // timedOut.
        return (exited ? p.ExitCode : -1, o, e2, !exited);
    }

    /// <summary>
    /// Prefers the host named by DOTNET_HOST_PATH if that file exists, then the current process if
    /// it is dotnet itself, and last whatever dotnet the PATH finds.
    /// </summary>
    private static string DotnetPath
    {
        get
        {
            string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
            string current = Environment.ProcessPath;
            if (current != null && Path.GetFileNameWithoutExtension(current).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return current;
            return "dotnet";
        }
    }
}
