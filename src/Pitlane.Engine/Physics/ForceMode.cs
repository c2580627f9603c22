namespace Pitlane.Engine.Physics;

/// <summary>How a force is applied: Force (N, scaled by the step), Acceleration (ignores mass), Impulse (N·s), VelocityChange (ignores mass, instant).</summary>
public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }
