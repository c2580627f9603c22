/*
 * Builds a rolling triangle-mesh ground, sets bare cars on it and steps the host by exactly one
 * fixed step per frame, so that cost per frame reads as cost per step. Measure runs each case in a
 * fresh host: build the ground, settle, accelerate, then time 500 steps. Only the eight-car cases
 * go on to report the ground's build cost, check that the cars are still driving upright, and time
 * ray casts. The bare car builder is also used by RaceHeadlessBench for its world without scripts.
 */
namespace Pitlane.Bench;

using System.Diagnostics;
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Timing;

/// <summary>
/// Headless physics: cars (box body, four wheels) driving wide circles at about 110 km/h on a large
/// triangle-mesh ground.
/// Reports milliseconds and bytes allocated per fixed step, the cost of building the ground and
/// of ray casts against it.
/// </summary>
public sealed class PhysicsStepBench : IBenchmark
{
    public string Name => "physics";

    public void Run(BenchReport report)
    {
        // The first two cases differ only in the number of cars, the last two only in the ground:
        // 158 cells a side give 158 * 158 * 2 = 49,928 triangles, 224 give 100,352, about double.
        Measure(report, 1, 158);
        Measure(report, 8, 158);
        Measure(report, 8, 224);
    }

    private static void Measure(BenchReport report, int cars, int cells)
    {
        using var host = new GameHost(() => SceneManager.Register(0, "physics bench", _ => { }));
        var scene = host.LoadScene(0);

        var mesh = Grid(3000f, cells);
        // Taken after the mesh exists, so the memory figure leaves out the mesh's own vertices and
        // indices. Passing true collects garbage first, here and at the second reading, so that
        // mostly live memory is compared.
        long memBefore = GC.GetTotalMemory(true);
        var sw = Stopwatch.StartNew();
        // Created inactive so that the collider already has its mesh when SetActive switches it
        // on; the clock covers all of this up to the reading of the triangle count.
        var ground = new GameObject("ground", null, false);
        var mc = ground.AddComponent<MeshCollider>();
        mc.sharedMesh = mesh;
        ground.SetActive(true);
        int triangles = mc.triangleCount;
        double buildMs = sw.Elapsed.TotalMilliseconds;
        string tag = $"{cars} car(s), {triangles / 1000}k triangles";
        if (cars == 8)
        {
            report.Add($"mesh collider build ({triangles / 1000}k triangles)", buildMs, "ms");
            report.Add($"mesh collider memory ({triangles / 1000}k triangles)", (GC.GetTotalMemory(true) - memBefore) / 1048576.0, "MB");
        }

        var bodies = new List<(Rigidbody rb, WheelCollider[] wheels)>();
        for (int i = 0; i < cars; i++)
        {
            // Spreads the cars evenly on a circle of radius 800. With eight cars the angle grows
            // by 45 degrees per car, which leaves neighbours about 612 units apart and out of each
            // other's way.
            float a = i * MathF.PI * 2f / cars;
            bodies.Add(Car(new Vector3(MathF.Cos(a) * 800f, 0.6f, MathF.Sin(a) * 800f), i * 45f));
        }
        void Drive(int step)
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                var (rb, wheels) = bodies[i];
                float speed = rb.velocity.Length();
                float torque = speed < 30f ? 900f : 150f; // below what the tyres hold when sliding, so no runaway wheelspin
                for (int w = 0; w < 4; w++)
                {
                    // Wheels 2 and 3 are the rear pair and share the torque, so 900 becomes 450
                    // each. The front pair steers between 0.5 and 1.5, never through zero, so a
                    // car keeps turning the same way; adding i puts the cars out of phase.
                    wheels[w].motorTorque = w >= 2 ? torque * 0.5f : 0f;
                    if (w < 2) wheels[w].steerAngle = 1f + 0.5f * MathF.Sin(step * 0.01f + i);
                }
            }
        }

        float dt = Time.fixedDeltaTime;
        // One counter runs on through all three loops, so the steering wave does not jump between
        // them; it ends at 1250, which the speed report uses as elapsed time.
        int step = 0;
        for (; step < 50; step++) host.Frame(dt); // settle on the springs
        for (; step < 750; step++) { Drive(step); host.Frame(dt); } // get up to speed

        const int steps = 500;
        long bytes = 0;
        double physicsMs = 0;
        sw.Restart();
        for (int i = 0; i < steps; i++, step++)
        {
            Drive(step);
            // Read after Drive, so the bench's own control code is in neither the bytes nor the
            // milliseconds.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Frame(dt);
            physicsMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        report.Add($"fixed step, {tag}", physicsMs / steps, "ms");
        report.Add($"allocated per step, {tag}", (double)bytes / steps, "bytes");
        if (cars == 8)
        {
            float avg = 0f;
            int upright = 0;
            foreach (var (rb, _) in bodies)
            {
                avg += rb.velocity.Length();
                // An up.Y above 0.9 means a tilt of less than about 26 degrees. The height limit
                // of 2 catches cars that fell through or were thrown up, as the ground itself
                // stays within 0.3 of zero.
                if (rb.transform.up.Y > 0.9f && MathF.Abs(rb.transform.position.Y) < 2f) upright++;
            }
            report.Add($"cars upright on the ground, {tag}", upright, $"of {bodies.Count}");
            report.Add($"mean car speed after {step * dt:0} s, {tag}", avg / bodies.Count * 3.6f, "km/h");

            const int rays = 20000;
            // The fixed seed gives the same ray origins on each run, so results can be compared.
            var rnd = new Random(1);
            long rb0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            int hits = 0;
            for (int i = 0; i < rays; i++)
            {
                // Origins lie within 500 of the centre, well inside ground that reaches 1500 each
                // way. A ray of length 5 from y = 2 ends at y = -3, below the lowest ground.
                var o = new Vector3((float)rnd.NextDouble() * 1000f - 500f, 2f, (float)rnd.NextDouble() * 1000f - 500f);
                if (Physics.Raycast(o, -Vector3.UnitY, out _, 5f)) hits++;
            }
            report.Add($"short ray cast down, {tag}", sw.Elapsed.TotalMilliseconds * 1000.0 / rays, "µs");
            report.Add($"allocated per ray cast, {tag}", (double)(GC.GetAllocatedBytesForCurrentThread() - rb0) / rays, "bytes");
            if (hits != rays) report.Add("ray casts that missed the ground (should be 0)", rays - hits, "");
        }
    }

    private static (Rigidbody, WheelCollider[]) Car(Vector3 position, float yaw) => Car(position, QuaternionMath.AngleAxis(yaw, Vector3.UnitY));

    /// <summary>A bare car: a box body on four wheel colliders, no scripts.</summary>
    internal static (Rigidbody, WheelCollider[]) Car(Vector3 position, Quaternion rotation)
    {
        // Stays inactive until the body, box and wheels are all in place, so they come alive
        // together on one finished car.
        var root = new GameObject("car", null, false);
        root.transform.position = position;
        root.transform.rotation = rotation;
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 1200f;
        rb.drag = 0.02f;
        rb.centerOfMass = new Vector3(0f, 0.3f, 0.2f);
        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.45f, 0f);
        box.size = new Vector3(1.8f, 0.9f, 4.2f);
        var wheels = new WheelCollider[4];
        // The order matters: the front pair (positive z) comes first and the rear pair second, and
        // callers steer or drive wheels by these indices.
        var corners = new[] { new Vector3(-0.8f, 0.2f, 1.35f), new Vector3(0.8f, 0.2f, 1.35f), new Vector3(-0.8f, 0.2f, -1.35f), new Vector3(0.8f, 0.2f, -1.35f) };
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject("wheel", root.transform);
            w.transform.localPosition = corners[i];
            wheels[i] = w.AddComponent<WheelCollider>();
        }
        root.SetActive(true);
        return (rb, wheels);
    }

    /// <summary>A gently rolling square of cells² quads.</summary>
    private static Mesh Grid(float size, int cells)
    {
        // A row of cells needs one more vertex than it has cells: 158 cells take 159 vertices a
        // side.
        int n = cells + 1;
        var v = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float px = -size / 2 + size * x / cells, pz = -size / 2 + size * z / cells;
                v[z * n + x] = new Vector3(px, 0.3f * MathF.Sin(px * 0.05f) * MathF.Cos(pz * 0.05f), pz);
            }
        var tris = new int[cells * cells * 6];
        int k = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // a and c lie on this row, b and d on the next. For the first cell of a 158-cell
                // grid they are 0, 159, 1 and 160. Both triangles are wound so that the cross
                // product of their edges points up; swapping two indices would turn a face over.
                int a = z * n + x, b = a + n, c = a + 1, d = b + 1;
                tris[k++] = a; tris[k++] = b; tris[k++] = c;
                tris[k++] = c; tris[k++] = b; tris[k++] = d;
            }
        var mesh = new Mesh { name = "bench ground" };
        mesh.SetData(v, null, null, tris);
        return mesh;
    }
}
