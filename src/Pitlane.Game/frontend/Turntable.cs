namespace Pitlane.Game.Frontend;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Timing;

/// <summary>Turns the garage's show car slowly round.</summary>
public sealed class Turntable : Behaviour
{
    public float degreesPerSecond = 18f;

    protected override void Update() => transform.Rotate(new Vector3(0f, degreesPerSecond * Time.deltaTime, 0f));
}
