/*
 * Plays a sorted script against the frame clock. Apply takes the due commands off the list, notes
 * them as frame stamps and end times, then writes what is still in force. Call it after the
 * window's input has been written, since it adds to or replaces those values, and with time that
 * does not run backwards, since _next only moves forward.
 */
namespace Pitlane.Desktop.Input;

using System.Numerics;
using Pitlane.Engine.Input;

/// <summary>Plays an <see cref="InputScript"/> into the input state, on top of what the window saw.</summary>
public sealed class ScriptPlayer
{
    private readonly InputScript _script;
    private readonly float[] _holdUntil = new float[InputState.KeyCount];
    private readonly int[] _tapFrame = new int[InputState.KeyCount];
    private int _next;
    private bool _hasPointer;
    private Vector2 _pointer;
    /// <summary>
    /// Indexed by PadAxis, so the size must match its six values.
    /// </summary>
    private readonly float[] _padValue = new float[6], _padUntil = new float[6];
    private bool _usesPad;

    /// <summary>Set for the frame a script asks for a screenshot; the host saves it and clears it.</summary>
    public string screenshotRequest;
    public bool quitRequested;

    public ScriptPlayer(InputScript script)
    {
        _script = script;
        // Zeros would make all keys look tapped in frame 0.
        Array.Fill(_tapFrame, -1);
    }

    /// <summary>
    /// True once the last command has fired, though a hold may still be running.
    /// </summary>
    public bool finished => _next >= _script.commands.Count;

    /// <summary>Fires the commands due at <paramref name="time"/> and writes the held keys and the pointer.</summary>
    public void Apply(float time, int frame, InputState state)
    {
        var commands = _script.commands;
        while (_next < commands.Count && commands[_next].time <= time + 1e-5f)
        {
            var c = commands[_next++];
            switch (c.kind)
            {
                case InputScript.Kind.Key: _tapFrame[(int)c.key] = frame; break;
                // Overlapping holds keep the later end: 2 s from 3 and 0.5 s from 4 last until 5.
                case InputScript.Kind.Hold: _holdUntil[(int)c.key] = MathF.Max(_holdUntil[(int)c.key], c.time + c.duration); break;
                case InputScript.Kind.Click:
                    _pointer = new Vector2(c.x, c.y);
                    _hasPointer = true;
                    _tapFrame[(int)KeyCode.Mouse0] = frame;
                    break;
                case InputScript.Kind.Move:
                    _pointer = new Vector2(c.x, c.y);
                    _hasPointer = true;
                    break;
                case InputScript.Kind.Pad:
                    _padValue[(int)c.y] = c.x;
                    // Unlike a key hold, a newer pad command replaces the running one, even if it
                    // ends sooner.
                    _padUntil[(int)c.y] = c.time + c.duration;
                    _usesPad = true;
                    break;
                case InputScript.Kind.Screenshot: screenshotRequest = c.path; break;
                case InputScript.Kind.Quit: quitRequested = true; break;
            }
        }
        for (int k = 1; k < InputState.KeyCount; k++)
            if (_tapFrame[k] == frame || time < _holdUntil[k] - 1e-5f) state.SetKey((KeyCode)k, true);
        // Once scripted, the pointer overrides the real mouse in each later frame.
        if (_hasPointer) state.mousePosition = _pointer;
        if (_usesPad) ApplyPad(time, state);
    }

    private void ApplyPad(float time, InputState state)
    {
        state.gamepadConnected = true;
        // An axis whose time is up falls back to the window's value.
        float Value(InputScript.PadAxis a, float window) => time < _padUntil[(int)a] - 1e-5f ? _padValue[(int)a] : window;
        state.leftStick = new Vector2(Value(InputScript.PadAxis.LeftX, state.leftStick.X), Value(InputScript.PadAxis.LeftY, state.leftStick.Y));
        state.rightStick = new Vector2(Value(InputScript.PadAxis.RightX, state.rightStick.X), Value(InputScript.PadAxis.RightY, state.rightStick.Y));
        state.leftTrigger = Value(InputScript.PadAxis.LT, state.leftTrigger);
        state.rightTrigger = Value(InputScript.PadAxis.RT, state.rightTrigger);
    }
}
