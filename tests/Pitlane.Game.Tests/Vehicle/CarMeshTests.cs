namespace Pitlane.Game.Tests.Vehicle;

using System.Numerics;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Content.Meshes;

public class CarMeshTests
{
    /// <summary>Every triangle's normal points away from the mesh's own axis: nothing is drawn inside out.</summary>
    private static void AssertFacesOutwards(Mesh mesh, Func<Vector3, Vector3> outwardAt)
    {
        var v = mesh.VertexSpan;
        var t = mesh.TriangleSpan;
        Assert.True(t.Length >= 36);
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]];
            var b = v[t[i + 1]];
            var c = v[t[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f) continue;
            var centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(n, outwardAt(centroid)) > 0f, $"{mesh.name}: triangle {i / 3} at {centroid} faces inwards");
        }
    }

    [Fact]
    public void BodyWheelAndLampsFaceOutwards()
    {
        const float endZ = 2.2f;
        // The body is lofted along z: outwards is away from its centre line, or along z at the end caps.
        AssertFacesOutwards(CarMeshes.Body, p => MathF.Abs(p.Z) > endZ ? new Vector3(0, 0, p.Z) : new Vector3(p.X, p.Y - 0.55f, 0f));
        // The wheel turns about x: its tread faces away from the axle, its sides along it.
        AssertFacesOutwards(CarMeshes.Wheel, p => MathF.Abs(p.X) > CarMeshes.WheelWidth * 0.5f - 0.035f ? new Vector3(p.X, 0, 0) : new Vector3(0, p.Y, p.Z));
        AssertFacesOutwards(CarMeshes.Lamp, p => p);
    }

    [Fact]
    public void BodyFitsTheWheelsAndItsColliders()
    {
        var bounds = CarMeshes.Body.bounds;
        Assert.InRange(bounds.size.Z, 4.3f, 4.7f);
        Assert.InRange(bounds.size.X, 1.7f, 1.9f);
        // The wheels stick out of the body's sides a little, as they do on a real car.
        Assert.True(CarMeshes.TrackHalfWidth + CarMeshes.WheelWidth * 0.5f > bounds.max.X);
        Assert.True(CarMeshes.FrontAxleZ + CarMeshes.WheelRadius < bounds.max.Z);
        Assert.True(CarMeshes.RearAxleZ - CarMeshes.WheelRadius > bounds.min.Z);
    }
}
