namespace Pitlane.Engine;

/// <summary>Base of the shapes that take part in physics. Without a rigid body on the object (or a parent) a collider is static.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger only reports enter and leave; nothing is pushed against it.</summary>
    public bool isTrigger;
}
