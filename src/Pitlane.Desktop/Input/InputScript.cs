/*
 * Turns script text into a list of checked commands in time order. TryParse cuts each line into
 * words and hands them to ParseLine, which either appends one command or returns a message; the
 * first message ends the parse and no script is returned. The constructor is private and TryParse
 * is its one caller, so a script's commands have passed these checks and are sorted. ScriptPlayer
 * depends on that order, as it walks the list with a single index.
 */
namespace Pitlane.Desktop.Input;

using System.Globalization;
using Pitlane.Engine.Input;

/// <summary>
/// Scripted input for repeatable window runs, one command a line, times in seconds from the start:
/// <c>at 2.5 key Return</c> (pressed for one frame), <c>at 3 hold Up 2.0</c>, <c>at 4 click 640 360</c>
/// and <c>at 4 move 640 360</c> (reference 1280×720 coordinates), <c>at 5 screenshot /tmp/x.png</c>,
/// <c>at 6 pad RT 0.8 3</c> (a stick axis or trigger held at a value for seconds), <c>at 9 quit</c>.
/// A # starts a comment.
/// </summary>
public sealed class InputScript
{
    public enum Kind { Key, Hold, Click, Move, Screenshot, Quit, Pad }

    /// <summary>The gamepad's analogue inputs a script can move.</summary>
    public enum PadAxis { LeftX, LeftY, RightX, RightY, LT, RT }

    /// <summary>
    /// One shape for all kinds, with unused fields left at zero, None or null. Key and Hold use
    /// key; Hold and Pad use duration; Click and Move use x and y as a position. Pad puts the axis
    /// value in x and the PadAxis number in y.
    /// </summary>
    public readonly record struct Command(int line, float time, Kind kind, KeyCode key, float duration, float x, float y, string path);

    private readonly List<Command> _commands;

    public IReadOnlyList<Command> commands => _commands;

    private InputScript(List<Command> commands) => _commands = commands;

    /// <summary>
    /// Looked up before the enum's own names, so an alias wins where both exist. Case does not
    /// matter.
    /// </summary>
    private static readonly Dictionary<string, KeyCode> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Up"] = KeyCode.UpArrow, ["Down"] = KeyCode.DownArrow, ["Left"] = KeyCode.LeftArrow, ["Right"] = KeyCode.RightArrow,
        ["Enter"] = KeyCode.Return, ["Esc"] = KeyCode.Escape, ["Shift"] = KeyCode.LeftShift, ["Ctrl"] = KeyCode.LeftControl,
        ["Control"] = KeyCode.LeftControl, ["Alt"] = KeyCode.LeftAlt,
        ["PadA"] = KeyCode.JoystickButton0, ["PadB"] = KeyCode.JoystickButton1, ["PadX"] = KeyCode.JoystickButton2, ["PadY"] = KeyCode.JoystickButton3,
        ["PadLB"] = KeyCode.JoystickButton4, ["PadRB"] = KeyCode.JoystickButton5, ["PadBack"] = KeyCode.JoystickButton6, ["PadStart"] = KeyCode.JoystickButton7,
        ["PadL3"] = KeyCode.JoystickButton8, ["PadR3"] = KeyCode.JoystickButton9, ["PadLT"] = KeyCode.JoystickLeftTrigger, ["PadRT"] = KeyCode.JoystickRightTrigger,
        ["PadUp"] = KeyCode.JoystickDpadUp, ["PadDown"] = KeyCode.JoystickDpadDown, ["PadLeft"] = KeyCode.JoystickDpadLeft, ["PadRight"] = KeyCode.JoystickDpadRight,
    };

    public static bool TryParseKey(string name, out KeyCode key)
    {
        if (Aliases.TryGetValue(name, out key)) return true;
        // Must precede the enum parse, which would take "5" as a numeric value; here it becomes
        // Alpha5.
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) { key = KeyCode.Alpha0 + (name[0] - '0'); return true; }
        // Enum.TryParse accepts numbers too, so "13" could pass as whichever key has that value;
        // the first-character test refuses it, and IsDefined refuses values without a name. An
        // empty name already fails in TryParse, before name[0] is read.
        return Enum.TryParse(name, ignoreCase: true, out key) && key != KeyCode.None && Enum.IsDefined(key) && !char.IsAsciiDigit(name[0]);
    }

    /// <summary>Parses a whole script; on failure <paramref name="error"/> names the line and what is wrong with it.</summary>
    public static bool TryParse(string text, out InputScript script, out string error)
    {
        script = null;
        var list = new List<Command>();
        // Empty lines are kept, so i + 1 matches the line number in the script.
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string line = lines[i];
            // A # cuts the line wherever it stands, even inside a word, so a screenshot path can
            // hold neither a # nor, because of the split below, a space.
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var w = line.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            error = ParseLine(w, lineNo, list);
            if (error != null) { error = $"line {lineNo}: {error} (in \"{lines[i].Trim()}\")"; return false; }
        }
        // Stable: commands at the same time keep their order in the file.
        script = new InputScript(list.Select((c, i) => (c, i)).OrderBy(p => p.c.time).ThenBy(p => p.i).Select(p => p.c).ToList());
        error = null;
        return true;
    }

    /// <summary>
    /// Returns null after adding exactly one command, or a message with nothing added. The caller
    /// passes at least one word.
    /// </summary>
    private static string ParseLine(string[] w, int lineNo, List<Command> list)
    {
        if (!w[0].Equals("at", StringComparison.OrdinalIgnoreCase)) return "expected 'at SECONDS COMMAND ...'";
        if (w.Length < 3) return "expected a time and a command after 'at'";
        if (!TryNumber(w[1], out float time) || time < 0f) return $"'{w[1]}' is not a time in seconds";
        string verb = w[2].ToLowerInvariant();
        // Words after the verb: "at 3 hold Up 2.0" has five words, so two arguments. Each case
        // checks this count before it reads w[3] and beyond.
        int args = w.Length - 3;
        switch (verb)
        {
            case "key":
            case "hold":
            {
                int want = verb == "key" ? 1 : 2;
                if (args != want) return verb == "key" ? "expected 'key NAME'" : "expected 'hold NAME SECONDS'";
                if (!TryParseKey(w[3], out var key)) return $"unknown key '{w[3]}'";
                float duration = 0f;
                if (verb == "hold" && (!TryNumber(w[4], out duration) || duration <= 0f)) return $"'{w[4]}' is not a duration in seconds";
                list.Add(new Command(lineNo, time, verb == "key" ? Kind.Key : Kind.Hold, key, duration, 0f, 0f, null));
                return null;
            }
            case "click":
            case "move":
            {
                if (args != 2) return $"expected '{verb} X Y' in 1280x720 reference pixels";
                if (!TryNumber(w[3], out float x) || !TryNumber(w[4], out float y)) return $"'{w[3]} {w[4]}' is not a position";
                list.Add(new Command(lineNo, time, verb == "click" ? Kind.Click : Kind.Move, KeyCode.None, 0f, x, y, null));
                return null;
            }
            case "pad":
            {
                if (args != 3) return "expected 'pad AXIS VALUE SECONDS' (axes: LeftX, LeftY, RightX, RightY, LT, RT)";
                if (!Enum.TryParse(w[3], ignoreCase: true, out PadAxis axis) || !Enum.IsDefined(axis) || char.IsAsciiDigit(w[3][0])) return $"unknown pad axis '{w[3]}' (LeftX, LeftY, RightX, RightY, LT, RT)";
                if (!TryNumber(w[4], out float value) || value < -1f || value > 1f) return $"'{w[4]}' is not a value from -1 to 1";
                if (!TryNumber(w[5], out float seconds) || seconds <= 0f) return $"'{w[5]}' is not a duration in seconds";
                // The axis number travels as a float, RT as 5, and ScriptPlayer casts it back to
                // index its arrays.
                list.Add(new Command(lineNo, time, Kind.Pad, KeyCode.None, seconds, value, (int)axis, null));
                return null;
            }
            case "screenshot":
                if (args != 1) return "expected 'screenshot FILE'";
                list.Add(new Command(lineNo, time, Kind.Screenshot, KeyCode.None, 0f, 0f, 0f, w[3]));
                return null;
            case "quit":
                if (args != 0) return "'quit' takes nothing after it";
                list.Add(new Command(lineNo, time, Kind.Quit, KeyCode.None, 0f, 0f, 0f, null));
                return null;
            default:
                return $"unknown command '{w[2]}' (key, hold, click, move, pad, screenshot, quit)";
        }
    }

    /// <summary>
    /// The invariant culture makes "2.5" read the same on every system. NaN has to be refused here,
    /// because range checks such as time &lt; 0 are false for it and would let it through.
    /// </summary>
    private static bool TryNumber(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
