namespace Pitlane.Engine.Input;

/// <summary>
/// Something the player does with a key of their own choosing: two keyboard keys and one gamepad
/// input. A slot can be locked to its key (Escape always pauses).
/// </summary>
public sealed class InputAction
{
    public const int KeySlots = 2;
    public const int PadSlot = 2;
    public const int SlotCount = 3;

    /// <summary>The name the game asks for and the settings file keeps.</summary>
    public readonly string id;
    /// <summary>What the keys page calls it.</summary>
    public readonly string label;
    public readonly BindingContext context;
    /// <summary>A slot whose key can never change, or -1.</summary>
    public readonly int lockedSlot;

    internal readonly KeyCode[] defaults;
    internal readonly KeyCode[] slots;

    internal bool held, wasHeld;
    // One of its keys was tapped since the last frame: a press even if the action still read as held.
    internal bool tapped;
    internal float amount;

    internal InputAction(string id, string label, BindingContext context, KeyCode key, KeyCode alternateKey, KeyCode pad, int lockedSlot)
    {
        this.id = id;
        this.label = label;
        this.context = context;
        this.lockedSlot = lockedSlot;
        defaults = new[] { key, alternateKey, pad };
        slots = (KeyCode[])defaults.Clone();
    }

    public KeyCode this[int slot] => slots[slot];

    public KeyCode Default(int slot) => defaults[slot];

    public bool IsLocked(int slot) => slot == lockedSlot;

    /// <summary>Whether <paramref name="key"/> may go in <paramref name="slot"/>: keyboard keys in the first two, gamepad inputs in the last.</summary>
    public static bool Fits(int slot, KeyCode key) => key == KeyCode.None || (slot == PadSlot ? KeyNames.IsPad(key) : KeyNames.IsKeyboard(key));

    public bool Uses(KeyCode key)
    {
        for (int i = 0; i < SlotCount; i++) if (slots[i] == key) return true;
        return false;
    }
}
