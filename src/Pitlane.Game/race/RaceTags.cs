namespace Pitlane.Game.Race;

using Pitlane.Engine.Core;
using Pitlane.Engine.Physics;

/// <summary>Tags the race volumes react to.</summary>
internal static class RaceTags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string FinishingTrigger = "FinishingTrigger";
    public const string Cloud = "Cloud";
    public const string Brake = "Brake";

    /// <summary>
    /// The tag of whatever entered a volume. A car's body and wheel colliders sit on untagged child
    /// objects, so an untagged collider answers with the tag of the body it belongs to.
    /// </summary>
    public static string Of(Collider other)
    {
        if (other == null) return GameObject.Untagged;
        string tag = other.tag;
        if (tag != GameObject.Untagged) return tag;
        var body = other.attachedRigidbody;
        return body != null ? body.tag : tag;
    }
}
