/*
 * Gives physics tests a fresh scene, control over time and ready-made colliders. The constructor
 * loads the scene before a derived class adds objects, and xUnit makes a new instance per test
 * case and disposes it afterwards, so a test gets its own host. Step and Seconds advance that
 * host, while Box and Ground add objects to the active scene, Ground by way of FlatMesh.
 */
namespace Pitlane.Engine.Tests.Physics;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Timing;

/// <summary>An empty scene on a headless host, stepped in whole fixed steps, with builders for the usual test objects.</summary>
public abstract class PhysicsScene : IDisposable
{
    protected readonly GameHost host;

    protected PhysicsScene()
    {
        host = new GameHost(() => SceneManager.Register(0, "physics", _ => { }));
        host.LoadScene(0);
    }

    public void Dispose() => host.Dispose();

    /// <summary>Runs <paramref name="steps"/> fixed steps (one frame each).</summary>
    protected void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++) host.Frame(Time.fixedDeltaTime);
    }

    /// <summary>
    /// Rounds to the nearest whole step, since the division may land just under a whole number and
    /// a plain cast would then lose a step.
    /// </summary>
    protected void Seconds(float s) => Step((int)MathF.Round(s / Time.fixedDeltaTime));

    protected static GameObject Box(string name, Vector3 position, Vector3 size, float mass = 0f, Transform parent = null)
    {
        // Stays inactive until position, collider and mass are set. With a parent, position is
        // local to it.
        var go = new GameObject(name, parent, false);
        if (parent == null) go.transform.position = position; else go.transform.localPosition = position;
        go.AddComponent<BoxCollider>().size = size;
        // A mass of zero or less adds no Rigidbody: the box is then a static collider, or part of
        // its parent's body.
        if (mass > 0f) go.AddComponent<Rigidbody>().mass = mass;
        go.SetActive(true);
        return go;
    }

    /// <summary>A flat square of <paramref name="cells"/>² quads (two triangles each), normals up, centred at the origin.</summary>
    internal static Mesh FlatMesh(float size, int cells, float height = 0f, bool flipWinding = false)
    {
        // Vertices per side are one more than cells: 10 cells give 121 vertices and 200 triangles.
        int n = cells + 1;
        var v = new Vector3[n * n];
        var nr = new Vector3[n * n];
        for (int z = 0; z < n; z++)
        for (int x = 0; x < n; x++)
        {
            v[z * n + x] = new Vector3(-size / 2 + size * x / cells, height, -size / 2 + size * z / cells);
            nr[z * n + x] = Vector3.UnitY;
        }
        var tris = new int[cells * cells * 6];
        int k = 0;
        for (int z = 0; z < cells; z++)
        for (int x = 0; x < cells; x++)
        {
            // Corners of the cell: b is one row further along Z, c one column further along X, d
            // opposite a. Both triangles share the diagonal b–c. Flipping reverses the index order
            // only; the vertex normals stay up.
            int a = z * n + x, b = a + n, c = a + 1, d = b + 1;
            // a→b→c: Cross(b−a, c−a) points up.
            if (!flipWinding) { tris[k++] = a; tris[k++] = b; tris[k++] = c; tris[k++] = c; tris[k++] = b; tris[k++] = d; }
            else { tris[k++] = a; tris[k++] = c; tris[k++] = b; tris[k++] = c; tris[k++] = d; tris[k++] = b; }
        }
        var mesh = new Mesh { name = "ground" };
        mesh.SetData(v, nr, null, tris);
        return mesh;
    }

    internal static MeshCollider Ground(float size = 200f, int cells = 20, bool flipWinding = false, int layer = 0)
    {
        var go = new GameObject("ground", null, false) { layer = layer };
        var mc = go.AddComponent<MeshCollider>();
        mc.sharedMesh = FlatMesh(size, cells, 0f, flipWinding);
        go.SetActive(true);
        return mc;
    }
}
