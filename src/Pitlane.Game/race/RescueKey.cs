namespace Pitlane.Game.Race;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Input;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Timing;
using Pitlane.Engine.UI;
using Pitlane.Game.Kit;
using Pitlane.Game.Controls;

/// <summary>
/// The rescue: R (or the gamepad's Y / triangle) puts a stuck or lost player car back on the road.
/// The screen fades out, the car is set down upright at rest on the last node it has passed,
/// facing along the track, and the screen fades back in; the car is held for about two seconds in
/// all, which is what a rescue costs. The car never moves forward along the road: the node is the
/// last one behind it, so no node it has not reached is counted. Refused while the countdown runs,
/// while paused, and once the results are up. A car fallen out of the world is rescued without the
/// key. The overturned-car reset of the controller is separate.
/// </summary>
public sealed class RescueKey : Behaviour
{
    // The default keys; the player's own are in GameControls.
    public const KeyCode Key = KeyCode.R;
    public const KeyCode PadButton = KeyCode.JoystickButton3;
    public const float FadeSeconds = 0.5f;
    /// <summary>From the key press until the car may drive again.</summary>
    public const float HeldSeconds = 2f;
    /// <summary>Set down this high over the node, which floats half a metre over the road.</summary>
    private const float Lift = 0.1f;
    /// <summary>Further than this (m) below the node it heads for, the car has fallen out of the world.</summary>
    public const float FallenDepth = 5f;

    public Rigidbody car;
    public PlayerLocation progress;
    /// <summary>The race clock: its object is on only from "GO!" on.</summary>
    public TimeManager clock;
    public GameManager results;
    /// <summary>The full-screen black that fades in and out.</summary>
    public Image fade;
    public VornCamera chaseCamera;

    /// <summary>Whether a rescue is under way.</summary>
    public bool rescuing => _timer >= 0f;
    public int rescues { get; private set; }
    /// <summary>Whether the car has been set down in the rescue under way.</summary>
    public bool placed => rescuing && _placed;

    private float _timer = -1f, _waited;
    private bool _placed;

    protected override void Start()
    {
        if (fade != null) fade.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!rescuing && (GameControls.Pressed(GameControls.Rescue) || Fallen())) Rescue();
        if (!rescuing) return;
        _timer += Time.deltaTime;
        if (!_placed && _timer >= FadeSeconds) SetDown();
        if (fade != null)
        {
            // Out, a moment of black, back in; the car stands still for the rest of the time.
            float a = _timer < FadeSeconds ? _timer / FadeSeconds : 1f - (_timer - FadeSeconds * 1.4f) / FadeSeconds;
            var c = fade.color;
            c.a = Mathf.Clamp01(a);
            fade.color = c;
        }
        // The clock stands still while it waits for a gap in the traffic, so the hold lasts that much longer.
        if (_timer >= HeldSeconds) Release();
    }

    /// <summary>
    /// Whether the car has fallen out of the world (through the ground or over its edge): nothing
    /// down there brings it back, so the rescue starts by itself.
    /// </summary>
    public bool Fallen()
    {
        if (car == null || progress == null || progress.Nodes.Count == 0) return false;
        var node = progress.Nodes[Math.Clamp(progress.number, 0, progress.Nodes.Count - 1)];
        return node != null && car.transform.position.Y < node.position.Y - FallenDepth;
    }

    /// <summary>Whether the race is running, so that a rescue may start.</summary>
    public bool CanRescue =>
        car != null && progress != null && progress.Nodes.Count > 1 && Time.timeScale > 0f &&
        clock != null && clock.gameObject.activeInHierarchy && !car.isKinematic &&
        (results == null || !results.isGameOver);

    /// <summary>Starts a rescue; false (and nothing happens) when the race is not running.</summary>
    public bool Rescue()
    {
        if (rescuing || !CanRescue) return false;
        _timer = 0f;
        _waited = 0f;
        _placed = false;
        rescues++;
        // Held still from the press: physics stops moving it until the rescue is over.
        Hold();
        car.isKinematic = true;
        if (fade != null)
        {
            var c = fade.color;
            c.a = 0f;
            fade.color = c;
            fade.gameObject.SetActive(true);
        }
        return true;
    }

    /// <summary>Index of the last node the car has passed: the latest counted node that lies behind it.</summary>
    public int LastNodeBehind()
    {
        var nodes = progress.Nodes;
        int n = nodes.Count;
        var p = car.transform.position;
        int i = (progress.number - 1 + n) % n;
        for (int k = 0; k < n; k++, i = (i - 1 + n) % n)
        {
            var at = nodes[i].position;
            var along = VectorMath.Flat(nodes[(i + 1) % n].position - at);
            if (Vector3.Dot(VectorMath.Flat(p - at), along) >= 0f) return i;
        }
        return (progress.number - 1 + n) % n;
    }

    /// <summary>Sideways steps (m) tried when another car stands on the node: the centre, then either side.</summary>
    private static readonly float[] Sideways = { 0f, -3.5f, 3.5f };
    /// <summary>Centre to centre, closer than this another car is in the way of the set-down.</summary>
    private const float ClearRadius = 6f;

    /// <summary>Nodes stepped back at a time, and how many steps, when the last node passed is taken.</summary>
    private const int StepBack = 3, StepsBack = 8;
    /// <summary>The furthest back, in nodes from the last one passed, that a car is ever set down.</summary>
    public const int MostNodesBack = StepBack * (StepsBack - 1);

    /// <summary>
    /// Where the car is set down: on the last node it passed, or beside it or a little further back
    /// when another car stands there or is about to come past; false when every such place is taken.
    /// </summary>
    public bool TrySetDownPoint(out Vector3 point, out Vector3 heading)
    {
        var nodes = progress.Nodes;
        int n = nodes.Count;
        int last = LastNodeBehind();
        for (int back = 0; back < StepsBack; back++)
        {
            int i = ((last - back * StepBack) % n + n) % n;
            var at = nodes[i].position;
            heading = Heading(i);
            var right = VectorMath.NormalizedOrZero(new Vector3(heading.Z, 0f, -heading.X));
            for (int k = 0; k < Sideways.Length; k++)
            {
                point = at + right * Sideways[k];
                if (Clear(point)) return true;
            }
        }
        point = nodes[last].position;
        heading = Heading(last);
        return false;
    }

    /// <summary>Along the road from node i to the next: up or down a hill with it, never rolled.</summary>
    private Vector3 Heading(int i)
    {
        var nodes = progress.Nodes;
        var h = VectorMath.NormalizedOrZero(nodes[(i + 1) % nodes.Count].position - nodes[i].position);
        return h == Vector3.Zero ? Vector3.UnitZ : h;
    }

    /// <summary>No other car stands there, nor comes past it within the next few seconds (it would run into the held car).</summary>
    private bool Clear(Vector3 p)
    {
        var all = VornAIObstacle.All;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o == null || o.gameObject == car.gameObject) continue;
            var at = o.transform.position;
            if (MathF.Abs(at.Y - p.Y) > 4f) continue;
            var v = VectorMath.Flat(o.velocity);
            float v2 = v.LengthSquared();
            float t = v2 > 0.01f ? Math.Clamp(Vector3.Dot(VectorMath.Flat(p - at), v) / v2, 0f, LookAheadSeconds) : 0f;
            var nearest = VectorMath.Flat(at + v * t - p);
            float room = t > 0f ? PassingRoom : ClearRadius;
            if (nearest.LengthSquared() < room * room) return false;
        }
        return true;
    }

    /// <summary>How far ahead (s) the cars on the road are followed, and how close one may pass the spot (m).</summary>
    private const float LookAheadSeconds = 4f, PassingRoom = 3.2f;

    /// <summary>With every place taken, the screen stays black this long at most before the car is set down anyway.</summary>
    private const float LongestWait = 1.5f;

    private void SetDown()
    {
        bool clear = TrySetDownPoint(out var at, out var heading);
        if (!clear && _waited < LongestWait)
        {
            // Cars are streaming past: wait in the black for a gap rather than drop into their path.
            _waited += Time.deltaTime;
            _timer = FadeSeconds;
            return;
        }
        _placed = true;
        car.transform.SetPositionAndRotation(at + Vector3.UnitY * Lift, QuaternionMath.LookRotation(heading, Vector3.UnitY));
        Hold();
        // The jump back is not distance driven, and the camera jumps with the car.
        if (PlayerDistance.Instnace != null) PlayerDistance.Instnace.SkipJump();
        if (chaseCamera != null) chaseCamera.Snap();
    }

    private void Hold()
    {
        car.velocity = Vector3.Zero;
        car.angularVelocity = Vector3.Zero;
    }

    private void Release()
    {
        _timer = -1f;
        car.isKinematic = false;
        Hold();
        if (fade != null) fade.gameObject.SetActive(false);
    }

}
