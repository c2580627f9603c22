/*
 * Tests how keys are bound to actions, from direct binding and swapping through interactive
 * capture to saving and loading. The constructor starts a host, takes the bindings from the static
 * `Input` and adds three driving actions beside the built-in ones. Tests change bindings with
 * `Bind`, `BeginCapture` or `Read`, feed raw key states to `_host.input`, and run a frame so that
 * captures and `Input` queries see them.
 */
namespace Pitlane.Engine.Tests.Input;

using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Input;
using Pitlane.Engine.Storage;

public class BindingTests : IDisposable
{
    private readonly GameHost _host;
    private readonly InputBindings _b;
    private readonly InputAction _handbrake, _nitrous, _pause;

    public BindingTests()
    {
        _host = new GameHost(() => SceneManager.Register(0, "keys", _ => { }));
        _host.LoadScene(0);
        _b = Input.bindings;
        // The three keys fill the action's slots in order: two for the keyboard, then the gamepad
        // slot, `InputAction.PadSlot`.
        _handbrake = _b.Add("handbrake", "Handbrake", BindingContext.Driving, KeyCode.Space, KeyCode.None, KeyCode.JoystickButton2);
        _nitrous = _b.Add("nitrous", "Nitrous", BindingContext.Driving, KeyCode.F, KeyCode.None, KeyCode.JoystickButton0);
        // The lock covers the first slot alone: Escape stays there, while the other slots can
        // still be rebound.
        _pause = _b.Add("pause", "Pause", BindingContext.Driving, KeyCode.Escape, KeyCode.None, KeyCode.JoystickButton7, lockFirstKey: true);
    }

    public void Dispose() => _host.Dispose();

    private void Frame() => _host.Frame(1f / 60f);

    private void Tap(KeyCode key)
    {
        // Press and release each get a frame of their own, so both are seen and the key is up
        // again before the next tap.
        _host.input.SetKey(key, true);
        Frame();
        _host.input.SetKey(key, false);
        Frame();
    }

    [Fact]
    public void AKeyUsedByAnotherActionIsRefusedNamingItThenSwappedOnConfirmation()
    {
        Assert.False(_b.Bind(_handbrake, 0, KeyCode.F));
        Assert.Contains("Nitrous", _b.message);
        Assert.Equal(KeyCode.Space, _handbrake[0]);
        Assert.Equal(KeyCode.F, _nitrous[0]);

        // The refused `Bind` changed no key but left its request pending. Confirming it gives
        // handbrake F and hands its old key, Space, to nitrous.
        Assert.True(_b.ConfirmSwap());
        Assert.Equal(KeyCode.F, _handbrake[0]);
        Assert.Equal(KeyCode.Space, _nitrous[0]);

        // The same key in another context is no clash: W throttles and walks the menus.
        var menuUp = _b.Find(Input.MenuUp);
        Assert.True(_b.Bind(menuUp, 1, KeyCode.F));
        Assert.Equal(KeyCode.F, _handbrake[0]);
    }

    [Fact]
    public void EscapeCancelsACaptureAndNeverLeavesPause()
    {
        _b.BeginCapture(_handbrake, 0);
        Tap(KeyCode.Escape);
        Assert.Null(_b.capturing);
        Assert.Equal(KeyCode.Space, _handbrake[0]);

        // Escape is guarded from both sides: no other action may take it, and pause's first slot
        // accepts nothing else. Even starting a capture on that slot does nothing.
        Assert.False(_b.Bind(_nitrous, 1, KeyCode.Escape));
        Assert.False(_b.Bind(_pause, 0, KeyCode.P));
        _b.BeginCapture(_pause, 0);
        Assert.Null(_b.capturing);
        Assert.Equal(KeyCode.Escape, _pause[0]);

        // Pause's other keys are the player's.
        Assert.True(_b.Bind(_pause, 1, KeyCode.P));
        Tap(KeyCode.Escape);
        _host.input.SetKey(KeyCode.P, true);
        Frame();
        // The Escape tap has already been released, so P gives a fresh press and shows that the
        // added key works beside the locked one.
        Assert.True(Input.GetButtonDown("pause"));
    }

    [Fact]
    public void AKeyHeldWhileItsBindingChangesIsLetGoCleanly()
    {
        _host.input.SetKey(KeyCode.Space, true);
        Frame();
        Assert.True(Input.GetButton("handbrake"));

        // Captured with H while Space is still held: handbrake lets go at once, exactly once.
        _b.BeginCapture(_handbrake, 0);
        _host.input.SetKey(KeyCode.H, true);
        Frame();
        Assert.Equal(KeyCode.H, _handbrake[0]);
        Assert.False(Input.GetButton("handbrake"));
        Assert.True(Input.GetButtonUp("handbrake"));
        Frame();
        Assert.False(Input.GetButtonUp("handbrake"));

        // The press that chose H neither drives nor reaches the game while it stays down.
        for (int i = 0; i < 5; i++) { Frame(); Assert.False(Input.GetButton("handbrake")); Assert.False(Input.GetKey(KeyCode.H)); }
        _host.input.SetKey(KeyCode.H, false);
        Frame();
        // The release of the press that was used up by the capture is hidden as well. The first
        // press after it is the first to reach the action.
        Assert.False(Input.GetKeyUp(KeyCode.H));
        _host.input.SetKey(KeyCode.H, true);
        Frame();
        Assert.True(Input.GetButtonDown("handbrake"));
    }

    [Fact]
    public void CapturePutsKeysAndButtonsOnlyWhereTheyBelong()
    {
        _b.BeginCapture(_nitrous, InputAction.PadSlot);
        Tap(KeyCode.G);
        // A keyboard key can't fill the gamepad slot; it is ignored and the capture stays open for
        // a button.
        Assert.Same(_nitrous, _b.capturing);
        Tap(KeyCode.JoystickButton3);
        Assert.Equal(KeyCode.JoystickButton3, _nitrous[InputAction.PadSlot]);

        // A gamepad button while a key is awaited backs out.
        _b.BeginCapture(_nitrous, 1);
        Tap(KeyCode.JoystickButton1);
        Assert.Null(_b.capturing);
        Assert.Equal(KeyCode.None, _nitrous[1]);
    }

    [Fact]
    public void RestoreDefaultsPutsEveryKeyBack()
    {
        _b.Bind(_handbrake, 0, KeyCode.H);
        _b.Bind(_nitrous, InputAction.PadSlot, KeyCode.JoystickButton5);
        // Throttle is built in rather than added by the constructor, so the reset is checked
        // beyond this class's own actions.
        _b.Bind(_b.Find(Input.Throttle), 1, KeyCode.Y);
        _b.RestoreDefaults();
        foreach (var a in _b.actions)
            for (int s = 0; s < InputAction.SlotCount; s++) Assert.Equal(a.Default(s), a[s]);
    }

    [Fact]
    public void KeysAreKeptAndABadLineKeepsOnlyItsActionsDefaults()
    {
        _b.Bind(_handbrake, 1, KeyCode.H);
        _b.Bind(_nitrous, 0, KeyCode.G);
        var store = new SettingsStore(null);
        _b.Write(store);
        store.Set("keys.nitrous", "G,Banana,JoystickButton0");
        store.Set("keys.pause", "P,None,JoystickButton7");
        // Going back to defaults first means that H on the handbrake can come only from the store,
        // not from the earlier `Bind`.
        _b.RestoreDefaults();

        var problems = _b.Read(store);
        Assert.Equal(KeyCode.H, _handbrake[1]);
        // G was readable, yet one unknown name discards the whole line, so nitrous has its default
        // F. The pause line is refused for replacing the locked Escape, which makes two problems.
        Assert.Equal(KeyCode.F, _nitrous[0]);
        Assert.Equal(KeyCode.Escape, _pause[0]);
        Assert.Equal(2, problems.Count);
        Assert.Contains(problems, p => p.Contains("Banana"));
    }

    [Fact]
    public void AFileThatPutsTwoActionsOnOneKeyIsRefusedButASwapIsKept()
    {
        var store = new SettingsStore(null);
        store.Set("keys.nitrous", "Space,None,JoystickButton0");
        // Actions with no line in the store still count: nitrous asks for Space, which handbrake
        // holds by default.
        var problems = _b.Read(store);
        Assert.Equal(KeyCode.Space, _handbrake[0]);
        Assert.Equal(KeyCode.F, _nitrous[0]);
        Assert.Contains(problems, p => p.Contains("keys.nitrous") && p.Contains("Handbrake"));

        // Handbrake on F and nitrous on Space at once is a swap, not a clash.
        store.Set("keys.handbrake", "F,None,JoystickButton2");
        // Clashes have to be judged with all lines taken together. Applied one by one, handbrake
        // on F would collide with nitrous still on F.
        problems = _b.Read(store);
        Assert.Empty(problems);
        Assert.Equal(KeyCode.F, _handbrake[0]);
        Assert.Equal(KeyCode.Space, _nitrous[0]);

        // A gamepad button that another action keeps by default clashes too: only the line gives way.
        _b.RestoreDefaults();
        store = new SettingsStore(null);
        store.Set("keys.handbrake", "H,None,JoystickButton0");
        problems = _b.Read(store);
        Assert.Single(problems);
        // H is free, but it is refused together with the clashing button, since a line is taken
        // whole or not at all.
        Assert.Equal(KeyCode.Space, _handbrake[0]);
        Assert.Equal(KeyCode.JoystickButton2, _handbrake[InputAction.PadSlot]);
        Assert.Equal(KeyCode.JoystickButton0, _nitrous[InputAction.PadSlot]);
    }

    [Fact]
    public void TriggersAndStickDriveTheAxesPastTheirDeadZones()
    {
        _host.input.rightTrigger = 0.6f;
        _host.input.leftStick = new System.Numerics.Vector2(0.1f, 0f);
        Frame();
        // The trigger's 0.6 arrives almost unchanged, while the stick's 0.1 is small enough to
        // read as exactly zero.
        Assert.InRange(Input.GetAxisRaw("Vertical"), 0.55f, 0.6f);
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        _host.input.leftStick = new System.Numerics.Vector2(-1f, 0f);
        Frame();
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));
        // A stick pushed fully left also counts as a held key, besides moving the axis.
        Assert.True(Input.GetKey(KeyCode.JoystickStickLeft));
    }
}
