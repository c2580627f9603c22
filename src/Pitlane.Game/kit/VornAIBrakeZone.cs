namespace Pitlane.Game.Kit;

using Pitlane.Engine.Core;

/// <summary>
/// A trigger volume tagged "Brake" before a corner: computer drivers arrive at its far end no
/// faster than <see cref="targetSpeed"/> km/h. It spans <see cref="distance"/> metres along its forward axis.
/// </summary>
public sealed class VornAIBrakeZone : Behaviour
{
    public float targetSpeed = 50f;
    public float distance = 50f;
}
