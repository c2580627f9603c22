namespace Pitlane.Game.Scenes;

using System.Numerics;
using System.Runtime.CompilerServices;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Navigation;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Cars;
using Pitlane.Game.Content.Cars;
using Pitlane.Game.Content.Meshes;
using Pitlane.Game.Content.Sound;
using Pitlane.Game.Content.Textures;
using Pitlane.Game.Content.Tracks;
using Pitlane.Game.Kit;

public static partial class RaceSceneBuilder
{
    /// <summary>
    /// The race scene's other cars and decorations.
    ///
    /// Traffic: unranked cars that race round each track beside the ranked opponents. They sit in the
    /// track's opponents group, so the race set-up switches them on with that group: in the race, the
    /// checkpoint race and the chasing race on the chosen track, never in the solo time race. They
    /// carry no progress tracker, so the ranking, the checkpoints and the results never see them.
    /// - Every track has two waypoint cars (moved straight from node to node) and navigation-agent cars:
    ///   two on Riverside, three on the twistier Quarry and Highlands. A waypoint car turns for its next
    ///   node 25 m short of the current one, so on the track's own nodes it would cut every bend across
    ///   the infield. It drives its own node line instead, one node for each of the track's, shifted
    ///   towards the outside of the bends so that the straight runs it makes stay on the road (see
    ///   WaypointLine); a feed component swaps the line in after the car has collected the track's nodes.
    ///   A waypoint car always heads for the first node first, so both start within reach of it, on the
    ///   centre line just past the start line: clear of the grid, gone by "GO!". The one in front draws
    ///   its top speed from a faster range, so the other never runs into it.
    /// - Agent cars start round the lap, heading for the next node ahead of them; the first just past
    ///   the start line, so the field soon meets it.
    /// - Traffic cars are solid. They are moved by code, so to the physics cars they are heavy bodies
    ///   that push only along the ground and without friction: a car that hits one crashes (sparks,
    ///   sound, damage) and glances off it, and is never lifted or dragged along. The traffic in turn
    ///   keeps off the cars in its way: a waypoint car slows behind a car standing or slow on its line
    ///   and waits until the way is clear (it cannot steer round), an agent car goes round or waits
    ///   through its avoidance, and either drops back at once if it still touches the car in front.
    ///   Each carries the computer drivers' obstacle marker, so the drivers steer round it and brake
    ///   behind it as behind any car; the brake zones see it through its solid box.
    /// Brake zones are the track's own "Brake" volumes before the sharp corners; both kinds of car
    /// slow in them.
    ///
    /// Decorations: hot-air balloons floating behind and above each grandstand, under the track's scenery so they
    /// show with their track. Look-back: the player's car gets the simple car sound component, whose
    /// T key turns the vehicle camera's view round; the car keeps its own engine sound.
    /// </summary>
    public static class Traffic
    {
        public const string TrafficTag = "Traffic";
        /// <summary>Traffic agents are about a car's half-width plus a little room.</summary>
        public const float AgentRadius = 1.3f;
        /// <summary>Nodes float this far above the road; waypoint cars ride at node height, so their body sits this much lower.</summary>
        internal const float NodeHeight = 0.5f;
        /// <summary>Cars that hit a traffic car come off it with a little bounce.</summary>
        private const float TrafficBounce = 0.2f;

        /// <summary>
        /// Waypoint cars: start distance along the lap and top-speed range (km/h), the leader fastest.
        /// Near the computer drivers' own pace, so the field seldom has to queue behind one.
        /// </summary>
        private static readonly (float s, float slowest, float fastest)[] WaypointCars = { (40f, 155f, 170f), (8f, 135f, 150f) };

        /// <summary>The first agent car of each track starts this far past the start line, so the field meets it soon after "GO!".</summary>
        private const float AgentLead = 60f;

        /// <summary>Where the other agent cars start, as fractions of the lap, per track.</summary>
        private static readonly float[][] AgentStarts =
        {
            new[] { 0.5f },
            new[] { 0.4f, 0.75f },
            new[] { 0.4f, 0.75f },
        };

        public static void Build(List<BuiltTrack> tracks)
        {
            for (int i = 0; i < tracks.Count; i++)
            {
                var track = tracks[i];
                AddSurface(track);
                var group = new GameObject("Traffic" + (track.index + 1), track.enemyGroup.transform);
                var line = Line(track, group.transform);
                for (int k = 0; k < WaypointCars.Length; k++) WaypointCar(track, group.transform, line, k, WaypointCars[k]);
                AgentCar(track, group.transform, 0, AgentLead);
                var starts = AgentStarts[Math.Min(track.index, AgentStarts.Length - 1)];
                for (int k = 0; k < starts.Length; k++) AgentCar(track, group.transform, k + 1, starts[k] * track.layout.length);
                Balloons(track);
            }
            LookBack();
        }

        /// <summary>The navigation surface of a track is its road mesh.</summary>
        private static void AddSurface(BuiltTrack track)
        {
            var road = track.scenery.transform.Find("Road");
            var host = road != null ? road.gameObject : new GameObject("Road Surface", track.scenery.transform);
            var surface = host.AddComponent<NavSurface>();
            surface.sourceMesh = track.layout.roadMesh;
        }

        /// <summary>The waypoint cars' own node line, laid out so their straight runs between nodes stay on the road.</summary>
        private static Transform Line(BuiltTrack track, Transform parent)
        {
            var t = track.layout;
            int count = TrackBuilder.CoarseNodeCount(t);
            // The rear car starts nearest the start line: the longest run-in to the first nodes.
            var plan = WaypointLine.For(t, count, TrackBuilder.FirstNodeDistance, NodeHeight, WaypointCars[WaypointCars.Length - 1].s);
            var holder = new GameObject("Waypoint Line", parent);
            for (int i = 0; i < plan.nodes.Length; i++)
                new GameObject("Node " + (i + 1), holder.transform).transform.position = plan.nodes[i];
            return holder.transform;
        }

        private static void WaypointCar(BuiltTrack track, Transform parent, Transform line, int k, (float s, float slowest, float fastest) plan)
        {
            var t = track.layout;
            float s = plan.s;
            var root = WaypointCar(parent, "Waypoint Car " + (k + 1), Paint(track, 5 + k), t.PointAt(s) + Vector3.UnitY * NodeHeight, t.YawAt(s), plan.slowest, plan.fastest);
            root.AddComponent<WaypointLineFeed>().line = line;
            root.SetActive(true);
        }

        /// <summary>A waypoint car, still switched off, riding at node height <paramref name="position"/>; its top speed is drawn between the two bounds.</summary>
        internal static GameObject WaypointCar(Transform parent, string name, int paint, Vector3 position, float yaw, float slowest, float fastest)
        {
            var root = CarBody(parent, name, paint, position, yaw, -NodeHeight, out var wheels);
            var car = root.AddComponent<CarRunning>();
            car.IsAi = true;
            car.maximumspeed = slowest;
            car.minimumSpeed = fastest;
            car.wheels.AddRange(wheels);
            return root;
        }

        private static void AgentCar(BuiltTrack track, Transform parent, int k, float s)
        {
            var t = track.layout;
            var car = AgentCar(parent, "Agent Car " + (k + 1), Paint(track, 8 + k), t.PointAt(s), t.YawAt(s), k, FirstNodeAhead(track, s));
            // The coarse line: the fine nodes between are for the progress counters, and a new
            // destination every few metres would only make the agent plan its path again and again.
            track.waypoints.CoarseNodes(car.AddComponent<WaypointLineFeed>().nodes);
            car.SetActive(true);
        }

        /// <summary>An agent car, still switched off, standing on the road at <paramref name="position"/> and heading for node <paramref name="firstNode"/>.</summary>
        internal static GameObject AgentCar(Transform parent, string name, int paint, Vector3 position, float yaw, int k, int firstNode)
        {
            var root = CarBody(parent, name, paint, position, yaw, 0f, out var wheels);
            var agent = root.AddComponent<NavAgent>();
            agent.speed = 0f;
            agent.acceleration = 20f;
            agent.angularSpeed = 120f;
            agent.lateralGrip = 12f; // about what a road car holds in a bend
            agent.radius = AgentRadius;
            agent.halfLength = 3.5f; // the body's 2.2 m, and room to stop short of a car in front
            agent.autoBraking = false;
            agent.avoidancePriority = 40 + k;
            var car = root.AddComponent<Playermovement>();
            car.IsSmartAi = true;
            car.number = firstNode;
            car.wheels.AddRange(wheels);
            return root;
        }

        /// <summary>Index of the first node at or beyond distance s along the lap.</summary>
        private static int FirstNodeAhead(BuiltTrack track, float s)
        {
            var t = track.layout;
            var along = NodeDistances.GetValue(track, ProjectNodes);
            float best = float.MaxValue;
            int found = 0;
            for (int i = 0; i < along.Length; i++)
            {
                float ahead = t.Wrap(along[i] - s);
                if (ahead > 30f && ahead < best) { best = ahead; found = i; }
            }
            return found;
        }

        // Every agent car of a track looks its nodes up again: project them onto the lap once per track.
        private static readonly ConditionalWeakTable<BuiltTrack, float[]> NodeDistances = new();

        private static float[] ProjectNodes(BuiltTrack track)
        {
            // The coarse line, which the agent cars drive.
            var nodes = new List<Transform>();
            track.waypoints.CoarseNodes(nodes);
            var along = new float[nodes.Count];
            for (int i = 0; i < nodes.Count; i++) along[i] = track.layout.Project(nodes[i].position, out _);
            return along;
        }

        private static int Paint(BuiltTrack track, int k) => (k + track.index * 3) % CarPaintTextures.Count;

        /// <summary>
        /// A car that is moved by code: the painted model under an inactive root with an engine sound, a
        /// kinematic body with level contacts and a solid box, and the computer drivers' obstacle marker.
        /// </summary>
        private static GameObject CarBody(Transform parent, string name, int paint, Vector3 position, float yaw, float modelHeight, out List<Transform> wheels)
        {
            var root = new GameObject(name, parent, false);
            root.tag = TrafficTag;
            root.transform.SetPositionAndRotation(position, EulerMath.FromEuler(0f, yaw, 0f));
            var model = CarFactory.BuildDisplayModel(paint, root.transform);
            model.transform.localPosition = new Vector3(0f, modelHeight, 0f);
            model.transform.localRotation = Quaternion.Identity;
            wheels = new List<Transform>(4);
            var wheelModels = model.transform.Find("Chassis/Wheel Models");
            if (wheelModels != null)
                for (int i = 0; i < wheelModels.childCount; i++) wheels.Add(wheelModels.GetChild(i));

            var body = root.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.useGravity = false;
            body.mass = 1200f;
            body.levelContacts = true;
            var box = root.AddComponent<BoxCollider>();
            box.bounciness = TrafficBounce;
            box.center = new Vector3(0f, 0.75f + modelHeight, 0f);
            box.size = new Vector3(1.8f, 0.9f, 4.4f);
            // The computer drivers keep clear of it as of any car.
            var obstacle = root.AddComponent<VornAIObstacle>();
            obstacle.halfWidth = box.size.X * 0.5f;
            obstacle.halfLength = box.size.Z * 0.5f;

            var engine = root.AddComponent<AudioSource>();
            engine.clip = SoundClips.EngineLow;
            engine.loop = true;
            engine.playOnAwake = true;
            engine.volume = 0.55f;
            engine.minDistance = 6f;
            engine.maxDistance = 160f;
            return root;
        }

        /// <summary>Three balloons over each grandstand, at different heights.</summary>
        private static void Balloons(BuiltTrack track)
        {
            var t = track.layout;
            var holder = new GameObject("Balloons", track.scenery.transform);
            int n = 0;
            for (int c = 0; c < track.scenery.transform.childCount; c++)
            {
                var stand = track.scenery.transform.GetChild(c);
                if (stand.gameObject.name != "Grandstand") continue;
                var right = stand.right;
                var along = stand.forward;
                for (int k = 0; k < 3; k++)
                {
                    var go = new GameObject("Balloon " + (n + 1), holder.transform, false);
                    // Behind the stand and on along the straight, low enough at first to show over its roof from the road.
                    go.transform.position = stand.position + right * (25f + 12f * k) + along * (40f + 45f * k) + Vector3.UnitY * (14f + 4f * ((k + n) % 3));
                    // The float spins its object about its own Z axis: that axis points up, and the
                    // envelope sits upright on a child turned back the other way.
                    go.transform.rotation = EulerMath.FromEuler(-90f, 0f, 0f);
                    var envelope = new GameObject("Envelope", go.transform);
                    envelope.transform.localPosition = Vector3.Zero;
                    envelope.transform.localRotation = EulerMath.FromEuler(90f, 0f, 0f);
                    envelope.AddComponent<MeshFilter>().sharedMesh = BalloonMeshes.Balloon(n + track.index);
                    envelope.AddComponent<MeshRenderer>().sharedMaterial = BalloonMaterial;
                    var balloon = go.AddComponent<BallonMoving>();
                    balloon.RotationSPeed = k % 2 == 0 ? 10f : -8f;
                    go.SetActive(true);
                    n++;
                }
            }
        }

        private static Material _balloonMaterial;
        private static Material BalloonMaterial => _balloonMaterial ??= new Material(Color.white, "Balloon") { smoothness = 0.35f };

        /// <summary>The player's car looks back on T through the simple car sound; it has no sound of its own on its root, so its engine is left to the controller.</summary>
        private static void LookBack()
        {
            var player = GameObject.FindWithTag("Player");
            if (player == null || player.GetComponent<PlayerCarSound>() != null) return;
            player.AddComponent<PlayerCarSound>();
        }
    }
}
