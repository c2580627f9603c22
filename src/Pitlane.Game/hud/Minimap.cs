namespace Pitlane.Game.Hud;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Bests;
using Pitlane.Game.Kit;
using Pitlane.Game.Race;
using Pitlane.Game.Settings;
using Pitlane.Game.Vehicle;

/// <summary>
/// A small map in a corner of the race screen: the live track's outline, the start line, the player
/// as an arrow and every other car as a dot. North up, or turned so the player always drives up the
/// map (a setting). Everything is made on the first frame the track is known; after that a frame
/// only moves points and dots.
/// </summary>
public sealed class Minimap : Behaviour
{
    /// <summary>Of the map's rectangle, the margin kept clear round the track.</summary>
    private const float Margin = 10f;
    /// <summary>How much of the track the turning map shows across its width, in metres.</summary>
    public float turningSpan = 700f;

    public UIPolyline outline;
    public UIPolyline startLine;
    public Image playerMarker;
    /// <summary>The other cars' dots go under this object, drawn beneath the player's arrow.</summary>
    public Transform dotLayer;
    public Color dotColour = new(0.95f, 0.95f, 0.95f);
    public float dotSize = 7f;
    public bool turnWithPlayer;

    private readonly List<Transform> _nodes = new();
    private Vector2[] _track = Array.Empty<Vector2>();
    private readonly List<Transform> _others = new();
    private readonly List<Image> _dots = new();
    private Transform _player;
    private Vector2 _centre;
    private Vector2 _startA, _startB;
    private float _northScale;
    private bool _ready;

    /// <summary>Map pixels per metre of the north-up map.</summary>
    public float northScale => _northScale;

    protected override void Start() => turnWithPlayer = PlayerSettings.minimapTurns;

    protected override void LateUpdate() => Refresh();

    /// <summary>Moves the map's points and markers to where the cars are now.</summary>
    internal void Refresh()
    {
        if (!_ready && !TryBuild()) return;
        Vector2 player = Flat(_player.position);
        Vector3 forward = _player.forward;
        Vector2 heading = Vector2.Normalize(new Vector2(forward.X, forward.Z) + new Vector2(0f, 1e-6f));
        float yawDegrees = MathF.Atan2(heading.X, heading.Y) * 180f / MathF.PI;

        Vector2 half = new(outline.rect.width * 0.5f, outline.rect.height * 0.5f);
        if (turnWithPlayer)
        {
            float scale = outline.rect.width / turningSpan;
            for (int i = 0; i < _track.Length; i++) outline.SetPoint(i, Turned(_track[i], player, heading, scale, half));
            startLine.SetPoint(0, Turned(_startA, player, heading, scale, half));
            startLine.SetPoint(1, Turned(_startB, player, heading, scale, half));
            Place(playerMarker, half, 0f);
            for (int i = 0; i < _others.Count; i++)
            {
                var at = Turned(Flat(_others[i].position), player, heading, scale, half);
                Place(_dots[i], at, _others[i].gameObject.activeInHierarchy && OnTheMap(at));
            }
        }
        else
        {
            Place(playerMarker, North(player, half), yawDegrees);
            for (int i = 0; i < _others.Count; i++)
                Place(_dots[i], North(Flat(_others[i].position), half), _others[i].gameObject.activeInHierarchy);
        }
    }

    /// <summary>Reads the live track and the cars once they are set up; false while they are not yet.</summary>
    private bool TryBuild()
    {
        var player = GameObject.FindGameObjectWithTag(RaceTags.Player);
        var container = FindObjectOfType<VornAIWaypointsContainer>();
        if (player == null || container == null) return false;
        _player = player.transform;
        container.gameObject.GetComponentsInChildren(_nodes);
        if (_nodes.Count < 4) return false;
        _track = new Vector2[_nodes.Count - 1];
        for (int i = 1; i < _nodes.Count; i++) _track[i - 1] = Flat(_nodes[i].position);

        Vector2 min = _track[0], max = _track[0];
        foreach (var p in _track) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        _centre = (min + max) * 0.5f;
        Vector2 extent = Vector2.Max(max - min, new Vector2(1f));
        _northScale = MathF.Min((outline.rect.width - 2 * Margin) / extent.X, (outline.rect.height - 2 * Margin) / extent.Y);

        // The start line crosses the road at the first node, square to the way the track runs.
        Vector2 along = Vector2.Normalize(_track[1] - _track[0]);
        Vector2 across = new(along.Y, -along.X);
        _startA = _track[0] + across * 9f;
        _startB = _track[0] - across * 9f;

        outline.SetCount(_track.Length);
        startLine.SetCount(2);
        Vector2 half = new(outline.rect.width * 0.5f, outline.rect.height * 0.5f);
        for (int i = 0; i < _track.Length; i++) outline.SetPoint(i, North(_track[i], half));
        startLine.SetPoint(0, North(_startA, half));
        startLine.SetPoint(1, North(_startB, half));

        foreach (var car in FindObjectsOfType<CarController_Manager>())
            if (car.transform != _player) _others.Add(car.transform);
        foreach (var car in FindObjectsOfType<Cars.CarRunning>()) _others.Add(car.transform);
        foreach (var car in FindObjectsOfType<Cars.Playermovement>()) _others.Add(car.transform);
        for (int i = 0; i < _others.Count; i++)
        {
            var dot = new GameObject("Car Dot", dotLayer).AddComponent<Image>();
            dot.shape = ImageShape.Circle;
            dot.color = dotColour;
            dot.raycastTarget = false;
            dot.rect = new Rect(0f, 0f, dotSize, dotSize);
            _dots.Add(dot);
        }
        _ready = true;
        return true;
    }

    /// <summary>Whether a car's dot at <paramref name="at"/> stands wholly inside the map's box (the turning map shows only part of the track).</summary>
    private bool OnTheMap(Vector2 at)
    {
        float r = dotSize * 0.5f;
        return at.X >= r && at.Y >= r && at.X <= outline.rect.width - r && at.Y <= outline.rect.height - r;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>North up: +Z runs up the map, +X to the right, as the chase camera sees them.</summary>
    private Vector2 North(Vector2 world, Vector2 half) => half + new Vector2(world.X - _centre.X, _centre.Y - world.Y) * _northScale;

    private static Vector2 Turned(Vector2 world, Vector2 player, Vector2 heading, float scale, Vector2 half)
    {
        Vector2 d = world - player;
        Vector2 right = new(heading.Y, -heading.X);
        return half + new Vector2(Vector2.Dot(d, right), -Vector2.Dot(d, heading)) * scale;
    }

    private void Place(Image marker, Vector2 at, float rotation)
    {
        marker.rotation = rotation;
        Place(marker, at, true);
    }

    private static void Place(Image marker, Vector2 at, bool shown)
    {
        var r = marker.rect;
        marker.rect = new Rect(at.X - r.width * 0.5f, at.Y - r.height * 0.5f, r.width, r.height);
        marker.enabled = shown;
    }
}
