namespace Pitlane.Game.Frontend;

using System.Text;
using Pitlane.Engine.Core;
using Pitlane.Engine.Input;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Controls;
using Pitlane.Game.Widgets;

/// <summary>
/// The driving controls as the player has them bound: one row each for driving, nitrous,
/// handbrake, look-back, lights, rescue and pause, keys on the left and gamepad on the right.
/// Rewritten only when the bindings change.
/// </summary>
public sealed class ControlsList : Behaviour
{
    /// <summary>Row captions, in the order the rows stand.</summary>
    public static readonly string[] Rows = { "DRIVE", "NITROUS", "HANDBRAKE", "LOOK BACK", "LIGHTS", "RESCUE", "PAUSE" };

    private static readonly int LongestCaption = Rows.Max(r => r.Length);

    public Text[] keyTexts = Array.Empty<Text>();
    public Text[] padTexts = Array.Empty<Text>();

    private int _shownVersion = -1;

    /// <summary>Builds the rows under <paramref name="parent"/> in <paramref name="rect"/>, captions in <paramref name="captionColour"/>.</summary>
    public static ControlsList Build(Transform parent, Rect rect, float fontSize, Color captionColour, Color keyColour)
    {
        var root = WidgetFactory.Group(parent, "Controls List", rect);
        var list = root.AddComponent<ControlsList>();
        float rowHeight = rect.height / (Rows.Length + 1);
        // The keys column holds the longest line (the lights); a gutter keeps it off the pad column.
        // The caption column holds the longest caption as small windows draw it: there a letter
        // takes whole pixels and a clear one after it, up to 0.8 of the size against 0.6 when large.
        float gutter = fontSize * 0.6f;
        float captionWidth = MathF.Max(rect.width * 0.18f, LongestCaption * fontSize * 0.8f + gutter), keysWidth = rect.width * 0.52f;
        WidgetFactory.Label(root.transform, "Keys Heading", new Rect(captionWidth, 0, keysWidth, rowHeight), "KEYBOARD", fontSize * 0.8f, TextAnchor.MiddleLeft, captionColour);
        WidgetFactory.Label(root.transform, "Pad Heading", new Rect(captionWidth + keysWidth, 0, rect.width - captionWidth - keysWidth, rowHeight), "GAMEPAD", fontSize * 0.8f, TextAnchor.MiddleLeft, captionColour);
        list.keyTexts = new Text[Rows.Length];
        list.padTexts = new Text[Rows.Length];
        for (int i = 0; i < Rows.Length; i++)
        {
            float y = (i + 1) * rowHeight;
            WidgetFactory.Label(root.transform, Rows[i] + " Caption", new Rect(0, y, captionWidth - gutter, rowHeight), Rows[i], fontSize, TextAnchor.MiddleLeft, captionColour);
            list.keyTexts[i] = WidgetFactory.Label(root.transform, Rows[i] + " Keys", new Rect(captionWidth, y, keysWidth - gutter, rowHeight), "", fontSize, TextAnchor.MiddleLeft, keyColour);
            list.padTexts[i] = WidgetFactory.Label(root.transform, Rows[i] + " Pad", new Rect(captionWidth + keysWidth, y, rect.width - captionWidth - keysWidth, rowHeight), "", fontSize, TextAnchor.MiddleLeft, keyColour);
        }
        return list;
    }

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var b = GameControls.bindings;
        if (b.version == _shownVersion && _shownVersion >= 0) return;
        _shownVersion = b.version;
        for (int i = 0; i < Rows.Length && i < keyTexts.Length; i++)
        {
            var (keys, pad) = Describe(b, i);
            if (keyTexts[i] != null) keyTexts[i].text = keys;
            if (i < padTexts.Length && padTexts[i] != null) padTexts[i].text = pad;
        }
    }

    /// <summary>The keys and the gamepad input of row <paramref name="row"/> as the bindings stand.</summary>
    public static (string keys, string pad) Describe(InputBindings b, int row) => row switch
    {
        0 => (Joined(b, false, Input.Throttle, Input.Brake, Input.SteerLeft, Input.SteerRight),
              PadDriving(b)),
        1 => Of(b, GameControls.Nitrous),
        2 => Of(b, GameControls.Handbrake),
        3 => Of(b, GameControls.LookBack),
        4 => (Slot(b, GameControls.LowBeam, 0) + " low, " + Slot(b, GameControls.HighBeam, 0) + " high, " +
              Slot(b, GameControls.LeftIndicator, 0) + "/" + Slot(b, GameControls.RightIndicator, 0) + " indicators, " +
              Slot(b, GameControls.Hazard, 0) + " hazard", Slot(b, GameControls.LowBeam, InputAction.PadSlot)),
        5 => Of(b, GameControls.Rescue),
        _ => Of(b, GameControls.Pause),
    };

    private static (string, string) Of(InputBindings b, string id)
    {
        var a = b.Find(id);
        if (a == null) return ("-", "-");
        string keys = Name(a[0]);
        if (a[1] != KeyCode.None) keys += a[0] != KeyCode.None ? " / " + Name(a[1]) : Name(a[1]);
        return (keys, Name(a[InputAction.PadSlot]));
    }

    private static string Slot(InputBindings b, string id, int slot)
    {
        var a = b.Find(id);
        return a == null ? "-" : Name(a[slot]);
    }

    /// <summary>The actions' keys side by side: both keyboard slots, as "Up Down Left Right / W S A D", or the gamepad's.</summary>
    private static string Joined(InputBindings b, bool pad, params string[] ids)
    {
        var text = new StringBuilder();
        int first = pad ? InputAction.PadSlot : 0;
        int last = pad ? InputAction.PadSlot : InputAction.KeySlots - 1;
        for (int s = first; s <= last; s++)
        {
            if (s > first) text.Append(" / ");
            for (int i = 0; i < ids.Length; i++)
            {
                if (i > 0) text.Append(' ');
                text.Append(Slot(b, ids[i], s));
            }
        }
        return text.ToString();
    }

    /// <summary>"Pad RT / Pad LT, Stick": the pedals, then the steering, which is the stick unless rebound.</summary>
    private static string PadDriving(InputBindings b)
    {
        var left = b.Find(Input.SteerLeft);
        var right = b.Find(Input.SteerRight);
        bool stick = left != null && right != null && left[InputAction.PadSlot] == KeyCode.JoystickStickLeft && right[InputAction.PadSlot] == KeyCode.JoystickStickRight;
        string steer = stick ? "Stick" : Slot(b, Input.SteerLeft, InputAction.PadSlot) + " " + Slot(b, Input.SteerRight, InputAction.PadSlot);
        return Slot(b, Input.Throttle, InputAction.PadSlot) + " / " + Slot(b, Input.Brake, InputAction.PadSlot) + ", " + steer;
    }

    private static string Name(KeyCode key) => key == KeyCode.None ? "-" : KeyNames.Of(key);
}
