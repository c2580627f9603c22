namespace Pitlane.Game.Content.Tracks;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Content.Meshes;
using Pitlane.Game.Kit;
using Pitlane.Game.Race;

/// <summary>
/// Builds one track of the race scene as a designer would lay it out: scenery under its own root,
/// then the groups the race set-up switches (waypoints, brake zones, spawn points, opponents,
/// finish lines, checkpoints), and the start lights.
/// </summary>
public static class TrackBuilder
{
    public const int GridSlots = 8;
    /// <summary>Metres along the road from one grid slot to the next (they alternate sides).</summary>
    public const float GridSpacing = 6.5f;
    public const int FinishLineCount = 10;
    /// <summary>Nodes of the coarse line that drivers steer along are spaced about this far apart along the centre line.</summary>
    public const float NodeSpacing = 45f;
    /// <summary>Fine nodes per coarse one: the progress counters see a node every 3 m or so.</summary>
    public const int NodeStride = 15;
    /// <summary>
    /// The container's first node: just behind the front of the grid, within reach of the front
    /// row, so the front cars count from the start and those behind count it as they come up.
    /// </summary>
    public const float FirstNodeOfLap = -10f - 18f;
    /// <summary>The waypoint cars' own line starts this far past the start line.</summary>
    public const float FirstNodeDistance = 20f;

    /// <summary>How many nodes the coarse line of a track has.</summary>
    public static int CoarseNodeCount(TrackLayout t) => Math.Max(8, (int)MathF.Round(t.length / NodeSpacing));
    /// <summary>Corners tighter than this radius get a brake zone.</summary>
    public const float SharpCornerRadius = 100f;
    public const float FirstCheckpointDistance = 600f;

    public static BuiltTrack Build(int index, Transform startingCamera)
    {
        var geometry = TrackGeometry.For(index);
        var t = geometry.layout;
        int number = index + 1;
        var built = new BuiltTrack { index = index, layout = t, geometry = geometry };
        built.root = new GameObject("Track" + number);
        built.scenery = new GameObject("Scenery" + number, built.root.transform);
        BuildScenery(built);

        built.waypointGroup = new GameObject("Waypoints" + number, built.root.transform);
        built.waypoints = built.waypointGroup.AddComponent<VornAIWaypointsContainer>();
        // Fine nodes for the progress counters, every NodeSpacing / NodeStride metres, so two
        // cars more than a car length apart never count the same; every NodeStride-th of them
        // makes the coarse line the drivers steer along.
        // The coarse nodes lie FirstNodeDistance past the start line and every NodeSpacing or so on.
        int coarse = CoarseNodeCount(t);
        int nodes = coarse * NodeStride;
        float fine = t.length / nodes;
        int before = (int)MathF.Floor((FirstNodeDistance - FirstNodeOfLap) / fine);
        built.waypoints.coarseStride = NodeStride;
        built.waypoints.coarseOffset = before % NodeStride;
        for (int i = 0; i < nodes; i++)
            built.waypoints.AddWaypoint(t.PointAt(FirstNodeDistance + (i - before) * fine) + Vector3.UnitY * 0.5f);

        built.brakeGroup = new GameObject("BrakePoints" + number, built.root.transform);
        built.brakeZones = built.brakeGroup.AddComponent<VornAIBrakeZonesContainer>();
        BuildBrakeZones(built);

        built.spawnGroup = new GameObject("SpawnPoints" + number, built.root.transform);
        built.grid = built.spawnGroup.AddComponent<StartGrid>();
        built.grid.scenery = built.scenery;
        built.grid.startingCamera = startingCamera;
        for (int i = 0; i < GridSlots; i++)
        {
            // Two lengths and more between cars in the same lane: room to pull out round one that does not go.
            float s = -10f - GridSpacing * i;
            float lateral = (i % 2 == 0 ? -1f : 1f) * t.roadWidth * 0.22f;
            var slot = new GameObject("Spawn" + i, built.spawnGroup.transform);
            slot.transform.SetPositionAndRotation(t.PointAt(s) + t.RightAt(s) * lateral + Vector3.UnitY * 0.6f, Yaw(t.YawAt(s)));
            built.grid.slots.Add(slot.transform);
        }
        var pose = new GameObject("Starting Camera Pose", built.spawnGroup.transform);
        var eye = t.PointAt(35f) + t.RightAt(35f) * (t.roadWidth * 0.9f) + Vector3.UnitY * 7f;
        pose.transform.position = eye;
        pose.transform.LookAt(t.PointAt(-22f) + Vector3.UnitY * 0.5f);
        built.grid.cameraPose = pose.transform;

        built.enemyGroup = new GameObject("EnemyPoint" + number, built.root.transform);

        built.finishGroup = new GameObject("FinishingTrigger" + number, built.root.transform);
        for (int k = 0; k < FinishLineCount; k++)
        {
            float s = 700f + k * (t.length - 900f) / (FinishLineCount - 1);
            var line = Gate(t, s, "FinishLine" + k, built.finishGroup.transform, 5f, true);
            line.tag = RaceTags.FinishingTrigger;
            built.finishLines.Add(line);
            built.finishDistances.Add(s);
        }

        built.checkpointGroup = new GameObject("Checkpoints" + number, built.root.transform);
        int count = Math.Max(1, (int)MathF.Round(t.length / 850f));
        for (int k = 0; k < count; k++)
        {
            float s = FirstCheckpointDistance + k * t.length / count;
            if (s > t.length - 150f) break;
            var gate = Gate(t, s, "CheckPoint" + k, built.checkpointGroup.transform, 4f, false);
            built.checkpoints.Add(gate.AddComponent<CheckPointTrigger>());
            built.checkpointDistances.Add(s);
        }
        return built;
    }

    private static Quaternion Yaw(float degrees) => EulerMath.FromEuler(0f, degrees, 0f);

    /// <summary>A trigger box across the road with an arch over it.</summary>
    private static GameObject Gate(TrackLayout t, float s, string name, Transform parent, float depth, bool finish)
    {
        var go = new GameObject(name, parent);
        go.transform.SetPositionAndRotation(t.PointAt(s), Yaw(t.YawAt(s)));
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(t.roadWidth + 2f * TrackGeometry.BarrierGap, 8f, depth);
        box.center = new Vector3(0f, 3f, 0f);
        var arch = new GameObject("Arch", go.transform);
        arch.transform.localPosition = Vector3.Zero;
        arch.transform.localRotation = Quaternion.Identity;
        AddMesh(arch, PropMeshes.Arch(t.roadWidth + 3f, finish), TrackMaterials.Props, false);
        if (finish)
        {
            var paint = new GameObject("Line", go.transform);
            paint.transform.localPosition = new Vector3(0f, 0.02f, 0f);
            paint.transform.localRotation = Quaternion.Identity;
            AddMesh(paint, LineMesh(t.roadWidth), TrackMaterials.Paint, false);
        }
        return go;
    }

    private static readonly Dictionary<int, Mesh> Lines = new();

    private static Mesh LineMesh(float width)
    {
        int key = (int)MathF.Round(width * 10f);
        lock (Lines)
        {
            if (Lines.TryGetValue(key, out var m)) return m;
            var g = new GeometryBuilder();
            float h = width * 0.5f;
            g.Quad(new Vector3(-h, 0, -0.6f), new Vector3(-h, 0, 0.6f), new Vector3(h, 0, 0.6f), new Vector3(h, 0, -0.6f), Color.white);
            return Lines[key] = g.ToMesh("line");
        }
    }

    private static void BuildBrakeZones(BuiltTrack built)
    {
        var t = built.layout;
        int n = t.count;
        var k = Smoothed(t.curvature, 5);
        float threshold = 1f / SharpCornerRadius;
        // Start scanning from a straight so no corner is split at the array's end.
        int start = 0;
        for (int i = 0; i < n; i++) if (MathF.Abs(k[i]) < threshold * 0.5f) { start = i; break; }
        int zone = 0;
        for (int step = 0; step < n; step++)
        {
            int i = (start + step) % n;
            int prev = (i - 1 + n) % n;
            if (MathF.Abs(k[i]) < threshold || MathF.Abs(k[prev]) >= threshold) continue;
            // Corner entry at i: find its tightest point.
            float peak = 0f;
            for (int j = 0; j < n / 4; j++)
            {
                int c = (i + j) % n;
                if (MathF.Abs(k[c]) < threshold) break;
                peak = MathF.Max(peak, MathF.Abs(k[c]));
            }
            float radius = 1f / MathF.Max(peak, 1e-4f);
            float entry = t.distances[i];
            const float length = 60f;
            float mid = entry - length * 0.5f + 8f;
            var go = new GameObject("BrakeZone" + zone++, built.brakeGroup.transform);
            go.tag = RaceTags.Brake;
            go.transform.SetPositionAndRotation(t.PointAt(mid), Yaw(t.YawAt(mid)));
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(t.roadWidth + 2f * TrackGeometry.BarrierGap, 6f, length);
            box.center = new Vector3(0f, 2f, 0f);
            var brake = go.AddComponent<VornAIBrakeZone>();
            brake.targetSpeed = CornerSpeed(radius);
            brake.distance = length;
            built.brakeZones.brakeZones.Add(brake);
        }
    }

    /// <summary>A comfortable speed in km/h through a corner of the given radius.</summary>
    public static float CornerSpeed(float radius) => Mathf.Clamp(MathF.Sqrt(0.85f * 9.81f * radius) * 3.6f, 40f, 160f);

    private static float[] Smoothed(float[] values, int half)
    {
        int n = values.Length;
        var r = new float[n];
        for (int i = 0; i < n; i++)
        {
            float sum = 0f;
            for (int o = -half; o <= half; o++) sum += values[((i + o) % n + n) % n];
            r[i] = sum / (2 * half + 1);
        }
        return r;
    }

    private static void BuildScenery(BuiltTrack built)
    {
        var t = built.layout;
        var g = built.geometry;
        var scenery = built.scenery.transform;

        var road = new GameObject("Road", scenery);
        AddMesh(road, g.road, TrackMaterials.Road, false);
        road.AddComponent<MeshCollider>().sharedMesh = g.road;

        var kerbs = new GameObject("Kerbs", scenery);
        AddMesh(kerbs, g.kerbs, TrackMaterials.Props, false);

        var barriers = new GameObject("Barriers", scenery);
        AddMesh(barriers, g.barriers, TrackMaterials.Props, false);
        var rail = barriers.AddComponent<MeshCollider>();
        rail.sharedMesh = g.barriers;
        // Slick and dead: a car that glances off slides along and away instead of being dragged to a stop.
        rail.friction = 0f;
        rail.bounciness = 0f;

        var terrain = new GameObject("Terrain", scenery);
        AddMesh(terrain, g.terrain, TrackMaterials.Terrain, false);
        terrain.AddComponent<MeshCollider>().sharedMesh = g.terrain;

        var start = new GameObject("Start Line", scenery);
        start.transform.SetPositionAndRotation(t.PointAt(0f) + Vector3.UnitY * 0.02f, Yaw(t.YawAt(0f)));
        AddMesh(start, LineMesh(t.roadWidth), TrackMaterials.Paint, false);

        var trees = new GameObject("Trees", scenery);
        var rng = new Random(31 + built.index);
        for (int i = 0; i < g.treePositions.Length; i++)
        {
            var tree = new GameObject("Tree", trees.transform);
            tree.transform.SetPositionAndRotation(g.treePositions[i], Yaw((float)rng.NextDouble() * 360f));
            tree.transform.localScale = new Vector3(g.treeScales[i]);
            AddMesh(tree, PropMeshes.Tree, TrackMaterials.Props, true);
        }

        float[] standAt = { 0f, t.length * 0.5f };
        for (int i = 0; i < standAt.Length; i++)
        {
            float s = standAt[i];
            var stand = new GameObject("Grandstand", scenery);
            stand.transform.SetPositionAndRotation(t.PointAt(s) + t.RightAt(s) * (t.halfWidth + TrackGeometry.BarrierGap + 2.5f), Yaw(t.YawAt(s)));
            // Two a track, one of them at the start: landmarks, never thinned out with the trees.
            AddMesh(stand, PropMeshes.Stand, TrackMaterials.Props, false);
        }

        BuildStartLights(built);
    }

    /// <summary>A gantry over the start line with three pairs of lamps, lit one pair per count.</summary>
    private static void BuildStartLights(BuiltTrack built)
    {
        var t = built.layout;
        var gantry = new GameObject("Start Lights", built.scenery.transform);
        gantry.transform.SetPositionAndRotation(t.PointAt(2f), Yaw(t.YawAt(2f)));
        AddMesh(gantry, PropMeshes.Arch(t.roadWidth + 3f, true), TrackMaterials.Props, false);
        var lists = new[] { built.light3, built.light2, built.light1 };
        for (int column = 0; column < 3; column++)
        {
            float x = (column - 1) * 1.4f;
            var board = new GameObject("Lamp Board " + column, gantry.transform);
            // Hung under the banner, where the chase and starting cameras see all three pairs.
            board.transform.localPosition = new Vector3(x, 4.4f, -0.4f);
            board.transform.localRotation = Quaternion.Identity;
            AddMesh(board, PropMeshes.LampHousing, TrackMaterials.Props, false);
            for (int row = 0; row < 2; row++)
            {
                var lamp = new GameObject("Lamp", board.transform, false);
                lamp.transform.localPosition = new Vector3(0f, 0.7f - row * 1.4f, 0f);
                lamp.transform.localRotation = Quaternion.Identity;
                AddMesh(lamp, PropMeshes.Lamp, TrackMaterials.LampOn, false);
                lists[column].Add(lamp);
            }
        }
    }

    public static MeshRenderer AddMesh(GameObject go, Mesh mesh, Material material, bool detail)
    {
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.isDetail = detail;
        return r;
    }
}
