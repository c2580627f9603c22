/*
 * Turns a key into the short text it is shown by and sorts keys into keyboard and gamepad groups.
 * One table, indexed by the key's number, is built when the class is initialised and only read
 * afterwards, so looking up a known key creates no string. The group tests rest on the declaration
 * order of KeyCode: keyboard keys, then mouse buttons, then pad inputs.
 */
namespace Pitlane.Engine.Input;

/// <summary>The names keys are shown by, made once so drawing them costs nothing.</summary>
public static class KeyNames
{
    private static readonly string[] Names = Build();

    /// <summary>
    /// The cast to uint turns a negative number into a huge one, so one comparison rejects both
    /// ends; a number outside the table falls back to the enum's own text.
    /// </summary>
    public static string Of(KeyCode key) => (uint)key < (uint)Names.Length ? Names[(int)key] : key.ToString();

    /// <summary>
    /// Sticks and triggers count too, as they follow JoystickButton0. Mouse buttons come before it
    /// and pass neither this test nor IsKeyboard.
    /// </summary>
    public static bool IsPad(KeyCode key) => key >= KeyCode.JoystickButton0;

    public static bool IsKeyboard(KeyCode key) => key != KeyCode.None && key < KeyCode.Mouse0;

    private static string[] Build()
    {
        var names = new string[InputState.KeyCount];
        // Must run before the special names, which it would overwrite; a key without one keeps its
        // enum name, such as F5.
        for (int i = 0; i < names.Length; i++) names[i] = ((KeyCode)i).ToString();
        names[(int)KeyCode.None] = "-";
        // Needs the ten digits to be consecutive in KeyCode: Alpha3 - Alpha0 is 3, and '0' + 3 is
        // the character '3'.
        for (var k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++) names[(int)k] = ((char)('0' + (k - KeyCode.Alpha0))).ToString();
        Set(names, KeyCode.LeftShift, "Left Shift");
        Set(names, KeyCode.RightShift, "Right Shift");
        Set(names, KeyCode.LeftControl, "Left Ctrl");
        Set(names, KeyCode.RightControl, "Right Ctrl");
        Set(names, KeyCode.LeftAlt, "Left Alt");
        Set(names, KeyCode.RightAlt, "Right Alt");
        Set(names, KeyCode.UpArrow, "Up");
        Set(names, KeyCode.DownArrow, "Down");
        Set(names, KeyCode.LeftArrow, "Left");
        Set(names, KeyCode.RightArrow, "Right");
        Set(names, KeyCode.Mouse0, "Left mouse");
        Set(names, KeyCode.Mouse1, "Right mouse");
        Set(names, KeyCode.Mouse2, "Middle mouse");
        Set(names, KeyCode.JoystickButton0, "Pad A");
        Set(names, KeyCode.JoystickButton1, "Pad B");
        Set(names, KeyCode.JoystickButton2, "Pad X");
        Set(names, KeyCode.JoystickButton3, "Pad Y");
        Set(names, KeyCode.JoystickButton4, "Pad LB");
        Set(names, KeyCode.JoystickButton5, "Pad RB");
        Set(names, KeyCode.JoystickButton6, "Pad Back");
        Set(names, KeyCode.JoystickButton7, "Pad Start");
        Set(names, KeyCode.JoystickButton8, "Pad L3");
        Set(names, KeyCode.JoystickButton9, "Pad R3");
        Set(names, KeyCode.JoystickDpadUp, "D-pad up");
        Set(names, KeyCode.JoystickDpadDown, "D-pad down");
        Set(names, KeyCode.JoystickDpadLeft, "D-pad left");
        Set(names, KeyCode.JoystickDpadRight, "D-pad right");
        Set(names, KeyCode.JoystickLeftTrigger, "Pad LT");
        Set(names, KeyCode.JoystickRightTrigger, "Pad RT");
        Set(names, KeyCode.JoystickStickLeft, "Stick left");
        Set(names, KeyCode.JoystickStickRight, "Stick right");
        Set(names, KeyCode.JoystickStickUp, "Stick up");
        Set(names, KeyCode.JoystickStickDown, "Stick down");
        return names;
    }

    private static void Set(string[] names, KeyCode key, string name) => names[(int)key] = name;
}
