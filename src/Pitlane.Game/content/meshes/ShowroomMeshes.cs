/*
 * Generates plain shapes and a floor texture for the showroom from sizes alone. Box and Cylinder
 * collect positions, normals, texture coordinates and triangle indices in parallel lists, then
 * copy them into a new mesh; FloorTiles paints a small repeating texture pixel by pixel. Nothing
 * is stored between calls, so each call returns a separate object and a caller that wants to share
 * one has to keep it.
 */
namespace Pitlane.Game.Content.Meshes;

using System.Numerics;
using Pitlane.Engine.Rendering;

/// <summary>The few simple shapes of the garage showroom, each built once.</summary>
public static class ShowroomMeshes
{
    /// <summary>A box centred on the origin, each face with its own normals and 0..1 texture coordinates.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var h = size * 0.5f;
        var vertices = new List<Vector3>(24);
        var normals = new List<Vector3>(24);
        var uv = new List<Vector2>(24);
        var triangles = new List<int>(36);
        // Adds one face with its own four corners, since corners shared between faces could not
        // carry a flat normal for each. The axes must satisfy v × u = n, as in Y × Z = X for the
        // first call; otherwise the triangles turn inwards.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            int start = vertices.Count;
            // Only the component along n survives the product, which puts c at the middle of the
            // face. Abs keeps the direction with n, u and v, so a negative size gives the same box
            // as a positive one.
            var c = n * Vector3.Abs(h);
            var du = u * Vector3.Abs(h);
            var dv = v * Vector3.Abs(h);
            vertices.Add(c - du - dv); vertices.Add(c + du - dv); vertices.Add(c + du + dv); vertices.Add(c - du + dv);
            uv.Add(new Vector2(0, 0)); uv.Add(new Vector2(1, 0)); uv.Add(new Vector2(1, 1)); uv.Add(new Vector2(0, 1));
            for (int i = 0; i < 4; i++) normals.Add(n);
            triangles.Add(start); triangles.Add(start + 2); triangles.Add(start + 1);
            triangles.Add(start); triangles.Add(start + 3); triangles.Add(start + 2);
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        var mesh = new Mesh { name = name };
        mesh.SetData(vertices.ToArray(), normals.ToArray(), uv.ToArray(), triangles.ToArray());
        return mesh;
    }

    /// <summary>An upright cylinder (a turntable, a wheel laid on its side) centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int sides = 32, string name = "Cylinder")
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        float hy = height * 0.5f;
        // Runs to sides inclusive: the last column repeats the first position but has u = 1, so
        // the texture does not run backwards across the final side. Each column adds its lower
        // vertex, then its upper one. With sides = 0 the angle would be 0 / 0, so at least 3 are
        // needed for a solid shape.
        for (int i = 0; i <= sides; i++)
        {
            float a = MathF.Tau * i / sides;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            vertices.Add(dir * radius + new Vector3(0, -hy, 0)); normals.Add(dir); uv.Add(new Vector2(i / (float)sides, 0));
            vertices.Add(dir * radius + new Vector3(0, hy, 0)); normals.Add(dir); uv.Add(new Vector2(i / (float)sides, 1));
        }
        for (int i = 0; i < sides; i++)
        {
            int b = i * 2;
            triangles.Add(b); triangles.Add(b + 1); triangles.Add(b + 3);
            triangles.Add(b); triangles.Add(b + 3); triangles.Add(b + 2);
        }
        // The lids get their own rim vertices because their normals point along y while the wall's
        // point outwards, which keeps the edge sharp. The sign of y gives the normal, so a height
        // of 0 would leave zero normals.
        foreach (float y in new[] { hy, -hy })
        {
            int centre = vertices.Count;
            var n = new Vector3(0, MathF.Sign(y), 0);
            vertices.Add(new Vector3(0, y, 0)); normals.Add(n); uv.Add(new Vector2(0.5f, 0.5f));
            for (int i = 0; i <= sides; i++)
            {
                float a = MathF.Tau * i / sides;
                vertices.Add(new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius)); normals.Add(n);
                // Maps the rim to a circle that just fits the texture: angle 0 lands on (0.5, 1)
                // and a quarter turn on (1, 0.5).
                uv.Add(new Vector2(0.5f + 0.5f * MathF.Sin(a), 0.5f + 0.5f * MathF.Cos(a)));
            }
            for (int i = 0; i < sides; i++)
            {
                // Seen from below the rim runs the other way round, so the lower lid swaps its
                // last two indices to face down.
                if (y > 0) { triangles.Add(centre); triangles.Add(centre + 1 + i); triangles.Add(centre + 2 + i); }
                else { triangles.Add(centre); triangles.Add(centre + 2 + i); triangles.Add(centre + 1 + i); }
            }
        }
        var mesh = new Mesh { name = name };
        mesh.SetData(vertices.ToArray(), normals.ToArray(), uv.ToArray(), triangles.ToArray());
        return mesh;
    }

    /// <summary>Floor tiles: a dark square with a faint seam, repeated across the showroom floor.</summary>
    public static Texture2D FloorTiles()
    {
        const int size = 64;
        var t = new Texture2D(size, size) { name = "Floor Tiles", repeat = true };
        var tile = new Color(0.22f, 0.23f, 0.27f);
        var seam = new Color(0.16f, 0.17f, 0.2f);
        // Only the two low edges carry the 2-pixel seam. When the texture repeats, the next tile
        // supplies the line on the far side, so seams stay 2 pixels wide instead of doubling to 4.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, x < 2 || y < 2 ? seam : tile);
        t.Apply();
        return t;
    }
}
