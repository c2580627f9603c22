namespace Pitlane.Engine.Physics;

using Pitlane.Engine.Core;

/// <summary>Sends trigger and contact callbacks to the behaviours of an object (disabled ones too, so a callback can switch a behaviour on).</summary>
internal static class PhysicsMessages
{
    public enum Kind : byte { Enter, Stay, Exit }

    public static void Trigger(GameObject? go, Kind kind, Collider other)
    {
        if (go is null || go.destroyed || !go.activeInHierarchy) return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.destroyed || !b.awakeCalled) continue;
            switch (kind)
            {
                case Kind.Enter: b.OnTriggerEnter(other); break;
                case Kind.Stay: b.OnTriggerStay(other); break;
                default: b.OnTriggerExit(other); break;
            }
            if (go.destroyed || !go.activeInHierarchy) return;
        }
    }

    public static void Collision(GameObject? go, Kind kind, Collision collision)
    {
        if (go is null || go.destroyed || !go.activeInHierarchy) return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.destroyed || !b.awakeCalled) continue;
            switch (kind)
            {
                case Kind.Enter: b.OnCollisionEnter(collision); break;
                case Kind.Stay: b.OnCollisionStay(collision); break;
                default: b.OnCollisionExit(collision); break;
            }
            if (go.destroyed || !go.activeInHierarchy) return;
        }
    }

    /// <summary>The object that hears about a collider: its own, and its body's when that is another object.</summary>
    public static GameObject? BodyObject(Collider c)
    {
        var rb = c.owner;
        if (rb is null || rb.destroyed) return null;
        var go = rb.gameObject;
        return ReferenceEquals(go, c.gameObject) ? null : go;
    }
}
