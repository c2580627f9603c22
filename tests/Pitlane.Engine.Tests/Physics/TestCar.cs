namespace Pitlane.Engine.Tests.Physics;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Physics;

/// <summary>
/// A plain test car: a 1200 kg box body (1.8 × 0.9 × 4.2 m) with four wheels of 0.35 m on a
/// 2.7 m wheelbase and 1.6 m track, centre of mass 0.3 m above the body's floor and 0.25 m ahead of the middle.
/// </summary>
internal sealed class TestCar
{
    public const float Mass = 1200f;
    public const float WheelY = 0.2f;
    public readonly GameObject root;
    public readonly Rigidbody body;
    public readonly WheelCollider[] wheels = new WheelCollider[4]; // FL, FR, RL, RR

    public TestCar(Vector3 position, float yawDegrees = 0f, Transform parent = null)
    {
        root = new GameObject("test car", parent, false);
        root.transform.position = position;
        root.transform.rotation = QuaternionMath.AngleAxis(yawDegrees, Vector3.UnitY);
        body = root.AddComponent<Rigidbody>();
        body.mass = Mass;
        body.drag = 0.01f;
        body.angularDrag = 0.05f;
        body.centerOfMass = new Vector3(0f, 0.3f, 0.25f); // front-heavy, so it understeers at the limit
        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.45f, 0f);
        box.size = new Vector3(1.8f, 0.9f, 4.2f);

        var corners = new[] { new Vector3(-0.8f, WheelY, 1.35f), new Vector3(0.8f, WheelY, 1.35f), new Vector3(-0.8f, WheelY, -1.35f), new Vector3(0.8f, WheelY, -1.35f) };
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject("wheel " + i, root.transform);
            w.transform.localPosition = corners[i];
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = 0.35f;
            wc.suspensionDistance = 0.2f;
            wc.suspensionSpring = new JointSpring { spring = 35000f, damper = 4500f, targetPosition = 0.5f };
            wheels[i] = wc;
        }
        root.SetActive(true);
    }

    /// <summary>Height of the object's origin above flat ground when the springs sit at their target.</summary>
    public static float RestHeight => 0.35f + 0.1f - WheelY;

    public float speed => body.velocity.Length();
    public float forwardSpeed => Vector3.Dot(body.velocity, root.transform.forward);

    public void Drive(float rearTorqueTotal, float brakePerWheel = 0f)
    {
        for (int i = 0; i < 4; i++)
        {
            wheels[i].motorTorque = i >= 2 ? rearTorqueTotal / 2f : 0f;
            wheels[i].brakeTorque = brakePerWheel;
        }
    }

    public void Steer(float degrees)
    {
        wheels[0].steerAngle = degrees;
        wheels[1].steerAngle = degrees;
    }
}
