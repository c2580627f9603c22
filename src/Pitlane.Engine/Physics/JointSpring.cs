namespace Pitlane.Engine.Physics;

/// <summary>Suspension spring: stiffness (N/m), damper (N·s/m) and the rest position as a fraction of the suspension distance (0 fully compressed, 1 fully extended).</summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;
}
