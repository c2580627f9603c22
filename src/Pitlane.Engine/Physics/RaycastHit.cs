/*
 * Plain hit data whose rigidbody and transform are read through the collider, and are null when it
 * is.
 */
namespace Pitlane.Engine.Physics;

using System.Numerics;
using Pitlane.Engine.Core;

public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    public Rigidbody? rigidbody => collider?.attachedRigidbody;
    public Transform? transform => collider?.transform;
}
