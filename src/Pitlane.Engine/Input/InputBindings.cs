namespace Pitlane.Engine.Input;

using Pitlane.Engine.Storage;

/// <summary>
/// The player's keys: every action and the keys bound to it, the capture of a new key, and the
/// rules of a change. A key another action of the same context already uses is refused, naming
/// that action, until the player confirms a swap; Escape cancels a capture and stays on pause; a
/// key held while its binding changes stays invisible until it is let go, so nothing sticks on
/// and the press that chose it does nothing else.
/// </summary>
public sealed class InputBindings
{
    /// <summary>Escape: cancels a capture; the pause action keeps it for good.</summary>
    public const KeyCode CancelKey = KeyCode.Escape;
    /// <summary>Kept for the window itself (fullscreen).</summary>
    public const KeyCode ReservedKey = KeyCode.F11;

    private const string StorePrefix = "keys.";

    private readonly List<InputAction> _actions = new();
    private readonly Dictionary<string, InputAction> _byId = new(StringComparer.Ordinal);
    private readonly bool[] _hidden = new bool[InputState.KeyCount];
    private readonly bool[] _releasedHidden = new bool[InputState.KeyCount];

    /// <summary>The action and slot waiting for a key, or null.</summary>
    public InputAction? capturing { get; private set; }
    public int captureSlot { get; private set; }

    /// <summary>A refused change waiting for the player to confirm a swap, or null.</summary>
    public InputAction? swapWith { get; private set; }
    private InputAction? _swapAction;
    private int _swapSlot, _swapOtherSlot;
    private KeyCode _swapKey;

    /// <summary>What the last capture or change did, for the keys page to show; null when there is nothing to say.</summary>
    public string? message { get; private set; }

    /// <summary>Goes up on every change, so a page showing the keys knows to refresh.</summary>
    public int version { get; private set; }

    public IReadOnlyList<InputAction> actions => _actions;

    /// <summary>Adds an action with its default keys; an id added twice keeps the first.</summary>
    public InputAction Add(string id, string label, BindingContext context, KeyCode key, KeyCode alternateKey = KeyCode.None, KeyCode pad = KeyCode.None, bool lockFirstKey = false)
    {
        if (_byId.TryGetValue(id, out var existing)) return existing;
        var action = new InputAction(id, label, context, key, alternateKey, pad, lockFirstKey ? 0 : -1);
        _actions.Add(action);
        _byId.Add(id, action);
        version++;
        return action;
    }

    public InputAction? Find(string? id) => id != null && _byId.TryGetValue(id, out var a) ? a : null;

    internal bool IsHidden(int key) => _hidden[key];
    internal bool ReleasedHidden(int key) => _releasedHidden[key];

    public void BeginCapture(InputAction? action, int slot)
    {
        CancelSwap();
        if (action == null || slot < 0 || slot >= InputAction.SlotCount) return;
        if (action.IsLocked(slot))
        {
            message = $"{KeyNames.Of(action[slot])} always does {action.label}";
            capturing = null;
            return;
        }
        capturing = action;
        captureSlot = slot;
        message = slot == InputAction.PadSlot
            ? $"Press a gamepad button for {action.label} (Escape cancels)"
            : $"Press a key for {action.label} (Escape cancels)";
    }

    public void CancelCapture()
    {
        if (capturing == null) return;
        capturing = null;
        message = "Nothing changed";
    }

    /// <summary>Binds <paramref name="key"/> to a slot of <paramref name="action"/>; false when it is refused (see <see cref="message"/>; a clash waits in <see cref="swapWith"/>).</summary>
    public bool Bind(InputAction action, int slot, KeyCode key)
    {
        CancelSwap();
        if (action.IsLocked(slot)) { message = $"{KeyNames.Of(action[slot])} always does {action.label}"; return false; }
        if (key == CancelKey || key == ReservedKey)
        {
            message = key == CancelKey ? "Escape is kept for pause" : $"{KeyNames.Of(key)} is kept for fullscreen";
            return false;
        }
        if (!InputAction.Fits(slot, key))
        {
            message = slot == InputAction.PadSlot ? "That slot takes a gamepad button" : "That slot takes a keyboard key";
            return false;
        }
        if (action[slot] == key) { message = $"{action.label} stays on {KeyNames.Of(key)}"; return true; }
        for (int i = 0; i < _actions.Count; i++)
        {
            var other = _actions[i];
            if (ReferenceEquals(other, action) || other.context != action.context) continue;
            for (int s = 0; s < InputAction.SlotCount; s++)
            {
                if (other[s] != key) continue;
                _swapAction = action;
                _swapSlot = slot;
                _swapKey = key;
                _swapOtherSlot = s;
                swapWith = other;
                message = action[slot] == KeyCode.None || other.IsLocked(s) || !InputAction.Fits(s, action[slot])
                    ? $"{KeyNames.Of(key)} is already used for {other.label}"
                    : $"{KeyNames.Of(key)} is already used for {other.label}: swap them?";
                if (other.IsLocked(s)) swapWith = null;
                return false;
            }
        }
        // The same key in the action's other slot moves here.
        for (int s = 0; s < InputAction.SlotCount; s++) if (s != slot && action[s] == key) action.slots[s] = KeyCode.None;
        action.slots[slot] = key;
        Changed(key);
        message = $"{action.label}: {KeyNames.Of(key)}";
        return true;
    }

    /// <summary>Carries out the refused change by swapping: the other action takes this one's old key.</summary>
    public bool ConfirmSwap()
    {
        if (swapWith is not { } other || _swapAction is not { } action) return false;
        KeyCode old = action[_swapSlot];
        other.slots[_swapOtherSlot] = InputAction.Fits(_swapOtherSlot, old) ? old : KeyCode.None;
        action.slots[_swapSlot] = _swapKey;
        Changed(_swapKey);
        Changed(old);
        message = $"{action.label}: {KeyNames.Of(_swapKey)}, {other.label}: {KeyNames.Of(other[_swapOtherSlot])}";
        swapWith = null;
        return true;
    }

    public void CancelSwap()
    {
        if (swapWith != null) message = "Nothing changed";
        swapWith = null;
    }

    public void RestoreDefaults()
    {
        CancelSwap();
        capturing = null;
        for (int i = 0; i < _actions.Count; i++)
            for (int s = 0; s < InputAction.SlotCount; s++)
            {
                var a = _actions[i];
                if (a.slots[s] == a.defaults[s]) continue;
                Changed(a.slots[s]);
                a.slots[s] = a.defaults[s];
                Changed(a.slots[s]);
            }
        version++;
        message = "Default keys restored";
    }

    /// <summary>A changed key that is down right now is hidden until it is let go: the binding it left cannot stay on, the one it joined cannot fire by surprise.</summary>
    private void Changed(KeyCode key)
    {
        version++;
        if (key != KeyCode.None && _lastState != null && _lastState.Down((int)key)) _hidden[(int)key] = true;
    }

    private InputState? _lastState;

    /// <summary>Once a frame, before the game reads input: lets go of hidden keys, takes a captured key, works out every action.</summary>
    internal void Update(InputState state)
    {
        _lastState = state;
        for (int k = 0; k < _hidden.Length; k++)
        {
            _releasedHidden[k] = false;
            if (_hidden[k] && !state.Down(k)) { _hidden[k] = false; _releasedHidden[k] = true; }
        }
        if (capturing is { } waiting) Capture(state, waiting);
        for (int i = 0; i < _actions.Count; i++)
        {
            var a = _actions[i];
            a.wasHeld = a.held;
            a.tapped = false;
            float amount = 0f;
            for (int s = 0; s < InputAction.SlotCount; s++)
            {
                var key = a.slots[s];
                if (key == KeyCode.None || _hidden[(int)key]) continue;
                amount = MathF.Max(amount, state.Amount(key));
                if (state.pressed[(int)key]) a.tapped = true;
            }
            a.amount = amount;
            a.held = amount > 0.5f;
        }
    }

    private void Capture(InputState state, InputAction action)
    {
        for (int k = 1; k < InputState.KeyCount; k++)
        {
            if (!state.Down(k) || state.previous[k] || _hidden[k]) continue;
            var key = (KeyCode)k;
            if (key >= KeyCode.Mouse0 && key <= KeyCode.Mouse2) continue;
            int slot = captureSlot;
            _hidden[k] = true;
            capturing = null;
            if (key == CancelKey) { message = "Nothing changed"; return; }
            if (slot == InputAction.PadSlot && !KeyNames.IsPad(key))
            {
                // A key on the keyboard while a gamepad button is awaited: keep waiting.
                capturing = action;
                message = $"Press a gamepad button for {action.label} (Escape cancels)";
                return;
            }
            // A gamepad button while a key is awaited is how a gamepad player backs out.
            if (slot != InputAction.PadSlot && KeyNames.IsPad(key)) { message = "Nothing changed"; return; }
            Bind(action, slot, key);
            return;
        }
    }

    public bool Held(string id) => Find(id)?.held ?? false;
    public bool Pressed(string id) => Find(id) is { } a && a.held && (!a.wasHeld || a.tapped);
    public bool Released(string id) => Find(id) is { } a && !a.held && a.wasHeld;
    public float Amount(string id) => Find(id)?.amount ?? 0f;

    /// <summary>Keeps every action's keys in <paramref name="store"/> (one "keys.id=key,key,pad" line each).</summary>
    public void Write(SettingsStore store)
    {
        for (int i = 0; i < _actions.Count; i++)
        {
            var a = _actions[i];
            store.Set(StorePrefix + a.id, $"{a.slots[0]},{a.slots[1]},{a.slots[2]}");
        }
    }

    /// <summary>Takes the keys kept in <paramref name="store"/>; an action whose line cannot be used (a bad key, or a key another action of its context has) keeps its defaults, and each such line is named in the returned problems.</summary>
    public List<string> Read(SettingsStore store)
    {
        var problems = new List<string>();
        var fromFile = new bool[_actions.Count];
        for (int i = 0; i < _actions.Count; i++)
        {
            var a = _actions[i];
            string? text = store.Get(StorePrefix + a.id);
            if (text == null) continue;
            var parts = text.Split(',');
            var keys = new KeyCode[InputAction.SlotCount];
            string? problem = parts.Length == InputAction.SlotCount ? null : "expected three keys";
            for (int s = 0; s < parts.Length && problem == null; s++)
            {
                if (!Enum.TryParse(parts[s].Trim(), out keys[s]) || !Enum.IsDefined(keys[s]) || char.IsAsciiDigit(parts[s].Trim().FirstOrDefault()))
                    problem = $"'{parts[s]}' is not a key";
                else if (!InputAction.Fits(s, keys[s]) || (!a.IsLocked(s) && (keys[s] == CancelKey || keys[s] == ReservedKey)))
                    problem = $"{keys[s]} cannot go in that place";
            }
            if (problem == null && a.lockedSlot >= 0 && keys[a.lockedSlot] != a.defaults[a.lockedSlot]) problem = $"{KeyNames.Of(a.defaults[a.lockedSlot])} cannot be moved";
            if (problem != null)
            {
                problems.Add($"{StorePrefix}{a.id}: {problem}; {a.label} keeps its default keys");
                continue;
            }
            for (int s = 0; s < InputAction.SlotCount; s++) a.slots[s] = keys[s];
            fromFile[i] = true;
        }
        // Two actions of one context on one key would both fire (an edited file can say so):
        // the later line gives way; each pass puts one line back to its defaults, so this ends.
        while (GiveWayOnClash(fromFile, problems)) { }
        version++;
        return problems;
    }

    private bool GiveWayOnClash(bool[] fromFile, List<string> problems)
    {
        for (int j = 0; j < _actions.Count; j++)
            for (int i = 0; i < j; i++)
            {
                var a = _actions[i];
                var b = _actions[j];
                if (a.context != b.context) continue;
                KeyCode shared = SharedKey(a, b);
                if (shared == KeyCode.None) continue;
                int loser = fromFile[j] ? j : fromFile[i] ? i : -1;
                if (loser < 0) continue;
                var l = _actions[loser];
                var other = loser == j ? a : b;
                for (int s = 0; s < InputAction.SlotCount; s++) l.slots[s] = l.defaults[s];
                fromFile[loser] = false;
                problems.Add($"{StorePrefix}{l.id}: {KeyNames.Of(shared)} is also used for {other.label}; {l.label} keeps its default keys");
                return true;
            }
        return false;
    }

    private static KeyCode SharedKey(InputAction a, InputAction b)
    {
        for (int s = 0; s < InputAction.SlotCount; s++)
        {
            if (a.slots[s] == KeyCode.None) continue;
            for (int t = 0; t < InputAction.SlotCount; t++) if (a.slots[s] == b.slots[t]) return a.slots[s];
        }
        return KeyCode.None;
    }
}
