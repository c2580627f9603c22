namespace Pitlane.Engine.UI;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Input;
using Pitlane.Engine.Timing;

/// <summary>
/// Turns the input state into interface events once a frame, before the behaviours' Update:
/// the pointer hovers, presses and clicks buttons (a click is a release over the button that was
/// pressed) and drags sliders; the arrow keys, WASD, the D-pad and the left stick move a highlighted
/// selection to the nearest button in that direction, and Return, Space or gamepad A click it
/// (the menu actions of the player's key bindings). Until the pointer is used the selection is
/// always shown, on the panel's starting button, so the first press already works.
/// Only the topmost widget under the pointer gets it: higher canvases first, and images that are
/// raycast targets (panels) shield what lies behind them.
/// </summary>
public sealed class UIEventSystem : IEngineSystem
{
    private enum Direction { None, Up, Down, Left, Right }

    private readonly UIDrawList _list = new();
    private Button? _hovered, _pressed, _selected;
    private Slider? _dragging;
    private Vector2 _lastMouse;
    private bool _mouseKnown, _movedLastFrame;
    private Direction _stickLatch;
    // The pointer was used last: no highlight until a key or the pad asks for one.
    private bool _pointerMode;
    private Button? _lastStart, _beforeQuestion;
    // A highlight the player did not put there takes a press only after a moment on screen: the
    // A or Space that was driving (nitrous, handbrake) when the results came up must not press them.
    private float _autoSelectedAt = float.NegativeInfinity;

    /// <summary>How long, in real seconds, a highlight placed by a panel change ignores the confirm press.</summary>
    public const float ConfirmGrace = 0.25f;

    /// <summary>The button the keyboard or gamepad has highlighted, or null.</summary>
    public Button? selected => _selected != null && !_selected.destroyed ? _selected : null;

    /// <summary>The button under the pointer, or null.</summary>
    public Button? hovered => _hovered != null && !_hovered.destroyed ? _hovered : null;

    /// <summary>The widgets as seen at the start of this frame.</summary>
    public UIDrawList drawList => _list;

    public void BeforeUpdate(Scene scene)
    {
        _list.Collect(scene);
        var previousHovered = _hovered;
        HandlePointer();
        HandleNavigation();
        if (previousHovered != null && !ReferenceEquals(previousHovered, _hovered)) previousHovered.state = Button.State.Normal;
        ApplyStates();
    }

    private void HandlePointer()
    {
        var mouse = Input.mousePosition;
        bool step = _mouseKnown && Vector2.DistanceSquared(mouse, _lastMouse) > 0.25f;
        // A hand on the mouse moves it over several frames; a single jump is the window placing
        // the pointer as it opens, and must not hide the highlight.
        bool moved = step && _movedLastFrame;
        _movedLastFrame = step;
        _lastMouse = mouse;
        _mouseKnown = true;

        int hit = _list.HitTest(mouse);
        var handler = hit >= 0 ? _list[hit].handler : null;
        _hovered = handler as Button;

        // The pointer taking over hides the keyboard highlight.
        if (moved || Input.GetMouseButtonDown(0))
        {
            _selected = null;
            _pointerMode = true;
        }

        if (Input.GetMouseButtonDown(0))
        {
            if (handler is Button b && b.interactable) _pressed = b;
            else if (handler is Slider s) _dragging = s;
        }

        if (_dragging != null)
        {
            if (Input.GetMouseButton(0) && !_dragging.destroyed && _dragging.interactable && _list.TryGetRect(_dragging, out var r) && r.width > 0f)
                _dragging.normalizedValue = Math.Clamp((mouse.X - r.x) / r.width, 0f, 1f);
            else
                _dragging = null;
        }

        if (_pressed != null && !Input.GetMouseButton(0))
        {
            var pressed = _pressed;
            _pressed = null;
            if (Input.GetMouseButtonUp(0) && ReferenceEquals(pressed, _hovered) && !pressed.destroyed) pressed.Click();
        }
    }

    private void HandleNavigation()
    {
        if (_selected != null && !IsCandidate(_selected)) _selected = null;

        var dir = ReadDirection();
        bool confirm = Input.GetButtonDown(Input.MenuConfirm);
        if (_pointerMode)
        {
            if (dir == Direction.None && !confirm) return;
            // The first key after the pointer only brings the highlight back, where the pointer is.
            _pointerMode = false;
            _selected = _hovered != null && IsCandidate(_hovered) ? _hovered : StartCandidate() ?? FirstCandidate();
            _lastStart = StartCandidate();
            _beforeQuestion = null;
            return;
        }

        var start = StartCandidate();
        // A question opening over the panel (its starting button shows while the panel's stays)
        // takes the highlight; a start button merely swapped for another (the garage's BUY for
        // UPGRADE as the player pages through the cars) leaves it where the player has it.
        if (start != null && !ReferenceEquals(start, _lastStart) && _lastStart != null && IsCandidate(_lastStart))
        {
            _beforeQuestion = _selected;
            Place(start);
        }
        _lastStart = start;
        // Lost with its panel or question: back where it was before the question, else the new panel's start.
        if (_selected == null)
        {
            var back = _beforeQuestion != null && IsCandidate(_beforeQuestion) ? _beforeQuestion : null;
            _beforeQuestion = null;
            Place(back ?? start ?? FirstCandidate());
        }

        if (dir != Direction.None)
        {
            if (_selected != null) _selected = Neighbour(_selected, dir) ?? _selected;
            _autoSelectedAt = float.NegativeInfinity;
            return;
        }

        if (_selected != null && confirm && Time.unscaledTime - _autoSelectedAt >= ConfirmGrace)
            _selected.Click();
    }

    private void Place(Button? b)
    {
        if (b == null || ReferenceEquals(b, _selected)) return;
        _selected = b;
        _autoSelectedAt = Time.unscaledTime;
    }

    /// <summary>The topmost shown button marked to start the selection, or null.</summary>
    private Button? StartCandidate()
    {
        for (int i = _list.count - 1; i >= 0; i--)
            if (_list[i].element is Button b && b.startsSelected && IsCandidate(b)) return b;
        return null;
    }

    private Direction ReadDirection()
    {
        if (Input.GetButtonDown(Input.MenuUp)) return Direction.Up;
        if (Input.GetButtonDown(Input.MenuDown)) return Direction.Down;
        if (Input.GetButtonDown(Input.MenuLeft)) return Direction.Left;
        if (Input.GetButtonDown(Input.MenuRight)) return Direction.Right;

        // The stick acts like a key: one step each time it is pushed past half way.
        var stick = Input.state.leftStick;
        var now = Direction.None;
        if (stick.Y > 0.5f) now = Direction.Up;
        else if (stick.Y < -0.5f) now = Direction.Down;
        else if (stick.X < -0.5f) now = Direction.Left;
        else if (stick.X > 0.5f) now = Direction.Right;
        if (now == Direction.None)
        {
            if (MathF.Abs(stick.X) < 0.3f && MathF.Abs(stick.Y) < 0.3f) _stickLatch = Direction.None;
            return Direction.None;
        }
        if (now == _stickLatch) return Direction.None;
        _stickLatch = now;
        return now;
    }

    /// <summary>A button the keyboard may select: shown, interactable, on a navigable canvas, and not covered at its centre.</summary>
    private bool IsCandidate(Button b)
    {
        if (b.destroyed || !b.interactable || !b.isActiveAndEnabled) return false;
        for (int i = 0; i < _list.count; i++)
        {
            var e = _list[i];
            if (!ReferenceEquals(e.element, b)) continue;
            if (!_list.canvases[e.canvas].keyboardNavigation) return false;
            int top = _list.HitTest(e.rect.center);
            return top >= 0 && ReferenceEquals(_list[top].handler, b);
        }
        return false;
    }

    /// <summary>The candidate nearest the top left, in reading order.</summary>
    private Button? FirstCandidate()
    {
        Button? best = null;
        Vector2 bestCentre = default;
        for (int i = 0; i < _list.count; i++)
        {
            var e = _list[i];
            if (e.element is not Button b || !IsCandidate(b)) continue;
            var c = e.rect.center;
            if (best == null || c.Y < bestCentre.Y - 1f || (MathF.Abs(c.Y - bestCentre.Y) <= 1f && c.X < bestCentre.X))
            {
                best = b;
                bestCentre = c;
            }
        }
        return best;
    }

    /// <summary>The nearest candidate in a direction, weighing sideways offset double so rows and columns are kept.</summary>
    private Button? Neighbour(Button from, Direction dir)
    {
        if (!_list.TryGetRect(from, out var fromRect)) return null;
        var origin = fromRect.center;
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _list.count; i++)
        {
            var e = _list[i];
            if (e.element is not Button b || ReferenceEquals(b, from) || !IsCandidate(b)) continue;
            var d = e.rect.center - origin;
            float along, across;
            switch (dir)
            {
                case Direction.Up: along = -d.Y; across = d.X; break;
                case Direction.Down: along = d.Y; across = d.X; break;
                case Direction.Left: along = -d.X; across = d.Y; break;
                default: along = d.X; across = d.Y; break;
            }
            if (along <= 1f) continue;
            float score = along + 2f * MathF.Abs(across);
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    private void ApplyStates()
    {
        for (int i = 0; i < _list.count; i++)
        {
            if (_list[i].element is not Button b) continue;
            Button.State s;
            if (ReferenceEquals(b, _pressed)) s = ReferenceEquals(b, _hovered) ? Button.State.Pressed : Button.State.Normal;
            else if (ReferenceEquals(b, _hovered) && _pressed == null) s = Button.State.Highlighted;
            else if (ReferenceEquals(b, _selected)) s = Button.State.Selected;
            else s = Button.State.Normal;
            b.state = s;
        }
    }
}
