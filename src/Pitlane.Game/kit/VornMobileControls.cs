namespace Pitlane.Game.Kit;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Input;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Timing;
using Pitlane.Engine.UI;
using Pitlane.Game.Controls;

/// <summary>
/// The on-screen driving controls. The settings' mobile-controller choice shows touch arrows, a tilt
/// pad or a steering wheel; gas, brake, handbrake and nitrous buttons are always there. Every
/// control answers a held mouse button, and the keyboard drives as well whichever is shown.
/// Inputs go to the scene manager's active player vehicle while it may be controlled.
/// </summary>
public sealed class VornMobileControls : Behaviour
{
    public Image gasButton, brakeButton, handbrakeButton, nitrousButton;
    public Image leftButton, rightButton;
    public GameObject touchSteering, tiltSteering, wheelSteering;
    public Image tiltPad, tiltMarker;
    public Image steeringWheel, wheelKnob;
    /// <summary>Everything above, shown only while it is in use (see <see cref="padsShown"/>).</summary>
    public GameObject pads;
    /// <summary>The wheel turns this many degrees from centre to full lock.</summary>
    public float wheelLockDegrees = 270f;
    /// <summary>How fast the wheel springs back to centre when let go, degrees per second.</summary>
    public float wheelReturnSpeed = 720f;

    public float gas { get; private set; }
    public float brake { get; private set; }
    public float steer { get; private set; }
    public float handbrake { get; private set; }
    public float boost { get; private set; } = 1f;

    private float _wheelAngle;
    private bool _wheelHeld;
    private float _lastPointer;
    private VornSettings.MobileController _shown = (VornSettings.MobileController)(-1);
    private bool _pointerDriving;

    /// <summary>
    /// Whether the on-screen controls are up. On the desktop they stay out of the road's way until
    /// the pointer presses where one of them stands (or the steering wheel is the chosen control),
    /// and go again once the keyboard or a gamepad drives with the pointer let go.
    /// </summary>
    public bool padsShown => pads == null || pads.activeSelf;

    protected override void Update()
    {
        var settings = VornSettings.Instance;
        ShowSteering(settings.mobileController);
        bool mouse = Input.GetMouseButton(0);
        var m = Input.mousePosition;
        ShowPads(settings, mouse, m);

        float keyV = Input.GetAxis(settings.verticalInput);
        float keyH = Input.GetAxis(settings.horizontalInput);
        gas = MathF.Max(Held(gasButton, mouse, m), MathF.Max(0f, keyV));
        brake = MathF.Max(Held(brakeButton, mouse, m), MathF.Max(0f, -keyV));
        handbrake = MathF.Max(Held(handbrakeButton, mouse, m), GameControls.Held(settings.handbrakeKB) ? 1f : 0f);
        float nitro = MathF.Max(Held(nitrousButton, mouse, m), GameControls.Held(settings.boostKB) ? 1f : 0f);
        boost = Mathf.Clamp(1f + nitro * 1.5f, 1f, 2.5f);

        float touch = 0f, tilt = 0f, wheel = 0f;
        switch (settings.mobileController)
        {
            case VornSettings.MobileController.TouchScreen:
                touch = Held(rightButton, mouse, m) - Held(leftButton, mouse, m);
                break;
            case VornSettings.MobileController.Gyro:
                tilt = Mathf.Clamp(Input.acceleration.X * 1.5f, -1f, 1f);
                if (tiltPad != null && mouse && tiltPad.visible && tiltPad.screenRect.Contains(m))
                {
                    var r = tiltPad.screenRect;
                    tilt = Mathf.Clamp((m.X - r.center.X) / (r.width * 0.5f), -1f, 1f);
                }
                MoveTiltMarker(tilt);
                break;
            case VornSettings.MobileController.SteeringWheel:
                wheel = SteeringWheel(mouse, m);
                break;
        }
        steer = Mathf.Clamp(touch + tilt + wheel + keyH, -1f, 1f);

        var car = VornSceneManager.Instance != null ? VornSceneManager.Instance.activePlayerVehicle : null;
        if (car == null || !car.canControl || car.externalController) return;
        if (settings.controllerType == VornSettings.ControllerType.Keyboard) return; // the car reads the keys itself
        car.gasInput = gas;
        car.brakeInput = brake;
        car.steerInput = steer;
        car.handbrakeInput = handbrake;
        car.boostInput = boost;
    }

    private void ShowSteering(VornSettings.MobileController mode)
    {
        if (mode == _shown) return;
        _shown = mode;
        if (touchSteering != null) touchSteering.SetActive(mode == VornSettings.MobileController.TouchScreen);
        if (tiltSteering != null) tiltSteering.SetActive(mode == VornSettings.MobileController.Gyro);
        if (wheelSteering != null) wheelSteering.SetActive(mode == VornSettings.MobileController.SteeringWheel);
    }

    private void ShowPads(VornSettings settings, bool mouse, Vector2 m)
    {
        if (pads == null) return;
        if (Input.GetMouseButtonDown(0) && OnAPad(settings.mobileController, m)) _pointerDriving = true;
        else if (_pointerDriving && !mouse && (Input.GetAxisRaw(settings.horizontalInput) != 0f || Input.GetAxisRaw(settings.verticalInput) != 0f)) _pointerDriving = false;
        bool show = _pointerDriving || settings.mobileController == VornSettings.MobileController.SteeringWheel;
        if (pads.activeSelf != show) pads.SetActive(show);
    }

    /// <summary>Whether the pointer is where one of the controls of this steering choice stands, shown or not.</summary>
    private bool OnAPad(VornSettings.MobileController mode, Vector2 m)
    {
        if (On(gasButton, m) || On(brakeButton, m) || On(handbrakeButton, m) || On(nitrousButton, m)) return true;
        return mode switch
        {
            VornSettings.MobileController.TouchScreen => On(leftButton, m) || On(rightButton, m),
            VornSettings.MobileController.Gyro => On(tiltPad, m),
            _ => On(steeringWheel, m),
        };
    }

    private static bool On(Image control, Vector2 m) => control != null && control.screenRect.Contains(m);

    private static float Held(Image button, bool mouse, Vector2 m) =>
        mouse && button != null && button.visible && button.screenRect.Contains(m) ? 1f : 0f;

    private float SteeringWheel(bool mouse, Vector2 m)
    {
        if (steeringWheel == null) return 0f;
        var r = steeringWheel.screenRect;
        var c = r.center;
        float pointer = MathF.Atan2(m.X - c.X, c.Y - m.Y) * Mathf.Rad2Deg; // 0 at the top, clockwise positive
        if (mouse && !_wheelHeld && steeringWheel.visible && Vector2.Distance(m, c) <= r.width * 0.5f)
        {
            _wheelHeld = true;
            _lastPointer = pointer;
        }
        if (!mouse) _wheelHeld = false;
        if (_wheelHeld)
        {
            // Turned by the pointer's movement round the centre, so it can go past half a turn.
            _wheelAngle = Mathf.Clamp(_wheelAngle + Mathf.DeltaAngle(_lastPointer, pointer), -wheelLockDegrees, wheelLockDegrees);
            _lastPointer = pointer;
        }
        else _wheelAngle = Mathf.MoveTowards(_wheelAngle, 0f, wheelReturnSpeed * Time.unscaledDeltaTime);
        if (wheelKnob != null)
        {
            float a = _wheelAngle * Mathf.Deg2Rad;
            float radius = r.width * 0.4f;
            var size = wheelKnob.rect;
            wheelKnob.rect = new Rect(r.width * 0.5f + MathF.Sin(a) * radius - size.width * 0.5f,
                r.height * 0.5f - MathF.Cos(a) * radius - size.height * 0.5f, size.width, size.height);
        }
        return _wheelAngle / wheelLockDegrees;
    }

    private void MoveTiltMarker(float tilt)
    {
        if (tiltPad == null || tiltMarker == null) return;
        var pad = tiltPad.rect;
        var size = tiltMarker.rect;
        tiltMarker.rect = new Rect(pad.width * 0.5f + tilt * pad.width * 0.45f - size.width * 0.5f, (pad.height - size.height) * 0.5f, size.width, size.height);
    }
}
