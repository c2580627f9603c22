namespace Pitlane.Engine.Physics;

/// <summary>Whether a body's transform is drawn between its last two fixed steps (smooth at any frame rate) or at the last step.</summary>
public enum RigidbodyInterpolation { None, Interpolate }
