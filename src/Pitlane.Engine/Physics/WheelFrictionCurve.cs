namespace Pitlane.Engine.Physics;

/// <summary>Tyre force against slip: rises smoothly from 0 to the extremum, falls to the asymptote, flat after it; scaled by stiffness.</summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;
}
