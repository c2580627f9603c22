namespace Pitlane.Engine.UI;

using Pitlane.Engine.Rendering;

/// <summary>A clickable control. Clicks reach <see cref="onClick"/> only while it is interactable.</summary>
public sealed class Button : UIElement
{
    public enum State { Normal, Highlighted, Pressed, Selected, Disabled }

    public sealed class ButtonClickedEvent
    {
        private readonly List<Action> _listeners = new();
        public void AddListener(Action a) => _listeners.Add(a ?? throw new ArgumentNullException(nameof(a)));
        public void RemoveListener(Action a) => _listeners.Remove(a);
        public void RemoveAllListeners() => _listeners.Clear();
        public int listenerCount => _listeners.Count;

        public void Invoke()
        {
            // A listener may load a scene or change the listeners: walk a snapshot.
            var snapshot = _listeners.ToArray();
            for (int i = 0; i < snapshot.Length; i++) snapshot[i]();
        }
    }

    public readonly ButtonClickedEvent onClick = new();

    public bool interactable = true;

    /// <summary>
    /// Where the keyboard and gamepad highlight starts when this button comes on screen (a panel's
    /// main control, a question's answer); without one it starts on the first button in reading order.
    /// </summary>
    public bool startsSelected;

    /// <summary>Background drawn behind the label; found on the same object when not set.</summary>
    public Image? targetGraphic;

    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.9f, 0.95f, 1f);
    public Color pressedColor = new(0.75f, 0.78f, 0.85f);
    public Color disabledColor = new(0.55f, 0.55f, 0.55f, 0.7f);

    /// <summary>Set by the interface's event handling from the mouse and the keyboard focus.</summary>
    public State state { get; internal set; }

    /// <summary>The tint for the current state.</summary>
    public Color currentTint => !interactable ? disabledColor : state switch
    {
        State.Highlighted or State.Selected => highlightedColor,
        State.Pressed => pressedColor,
        _ => normalColor,
    };

    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Image>();
    }

    /// <summary>Clicks the button as a player would: nothing happens unless it is shown and interactable.</summary>
    public bool Click()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        onClick.Invoke();
        return true;
    }
}
