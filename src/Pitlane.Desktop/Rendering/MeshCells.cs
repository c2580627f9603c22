namespace Pitlane.Desktop.Rendering;

using System.Numerics;

/// <summary>
/// Orders a mesh's triangles by the cell of its ground plane their centre falls in, the cells laid
/// over the mesh's two widest extents with about a given number of triangles each, so that cutting
/// the ordered list at each change of cell gives parts that lie together and can be culled apart.
/// </summary>
public static class MeshCells
{
    /// <summary>
    /// Writes the triangle indices in cell order into <paramref name="order"/> and each triangle's
    /// cell into <paramref name="cellOf"/> (both at least as long as the triangle count); a mesh of
    /// no more than <paramref name="trianglesPerCell"/> triangles is one cell. Triangles with an
    /// index out of range go to cell 0; the caller skips them.
    /// </summary>
    public static void Order(ReadOnlySpan<Vector3> v, ReadOnlySpan<int> tris, int trianglesPerCell, int[] order, int[] cellOf, ref int[] cellStart)
    {
        int triangles = tris.Length / 3;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < v.Length; i++) { lo = Vector3.Min(lo, v[i]); hi = Vector3.Max(hi, v[i]); }
        var size = Vector3.Max(hi - lo, new Vector3(1e-3f));
        // The two widest axes make the plane (the ground for terrain and track, whatever its up axis).
        int thin = size.X <= size.Y && size.X <= size.Z ? 0 : size.Y <= size.Z ? 1 : 2;
        int axisU = thin == 0 ? 1 : 0, axisV = thin == 2 ? 1 : 2;
        float su = size[axisU], sv = size[axisV];
        // Only the triangles drawn count (merged scenery marks those of members out of it as skipped).
        int drawn = 0;
        for (int t = 0; t < triangles; t++)
            if ((uint)tris[t * 3] < (uint)v.Length && (uint)tris[t * 3 + 1] < (uint)v.Length && (uint)tris[t * 3 + 2] < (uint)v.Length) drawn++;
        int cells = Math.Max(1, drawn / Math.Max(1, trianglesPerCell));
        int nu = Math.Clamp((int)MathF.Round(MathF.Sqrt(cells * su / sv)), 1, Math.Min(cells, 64));
        int nv = Math.Clamp((int)MathF.Round(cells / (float)nu), 1, 64);
        if (cellStart.Length < nu * nv + 1) cellStart = new int[nu * nv + 1];
        Array.Clear(cellStart, 0, nu * nv + 1);
        for (int t = 0; t < triangles; t++)
        {
            int a = tris[t * 3], b = tris[t * 3 + 1], c = tris[t * 3 + 2];
            int key = 0;
            if ((uint)a < (uint)v.Length && (uint)b < (uint)v.Length && (uint)c < (uint)v.Length)
            {
                var centre = (v[a] + v[b] + v[c]) * (1f / 3f) - lo;
                int cu = Math.Clamp((int)(centre[axisU] / su * nu), 0, nu - 1);
                int cv = Math.Clamp((int)(centre[axisV] / sv * nv), 0, nv - 1);
                // Rows run back and forth, so neighbouring cells stay neighbours in the order.
                key = cv * nu + ((cv & 1) == 0 ? cu : nu - 1 - cu);
            }
            cellOf[t] = key;
            cellStart[key + 1]++;
        }
        for (int i = 1; i <= nu * nv; i++) cellStart[i] += cellStart[i - 1];
        for (int t = 0; t < triangles; t++) order[cellStart[cellOf[t]]++] = t;
    }
}
