namespace Pitlane.Game.Content.Effects;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;

/// <summary>
/// The spark effect thrown where a car scrapes or hits something: a short burst of bright, falling
/// particles. The template is a hidden object, made again once the scene it lived in is unloaded.
/// </summary>
public static class ContactSparkle
{
    private static GameObject _template;

    /// <summary>The hidden spark template.</summary>
    public static GameObject Template
    {
        get
        {
            if (_template != null) return _template;
            _template = new GameObject("Contact Sparkle", null, false);
            var sparks = _template.AddComponent<ParticleSystem>();
            sparks.maxParticles = 60;
            sparks.burstCount = 36;
            sparks.duration = 0.3f;
            sparks.loop = false;
            sparks.startLifetime = 0.55f;
            sparks.startSpeed = 7f;
            sparks.startSize = 0.06f;
            sparks.spreadDegrees = 75f;
            sparks.gravityModifier = 1.2f;
            sparks.startColor = new Color(1f, 0.95f, 0.6f);
            sparks.endColor = new Color(1f, 0.35f, 0.05f, 0f);
            sparks.worldSpace = true;
            return _template;
        }
    }

    /// <summary>An active copy of <paramref name="template"/> and its particle system's settings.</summary>
    public static GameObject Copy(GameObject template, Vector3 position, Quaternion rotation)
    {
        var copy = new GameObject(template.name + " (Clone)", null, false);
        copy.layer = template.layer;
        copy.tag = template.tag;
        copy.transform.SetPositionAndRotation(position, rotation);
        var source = template.GetComponent<ParticleSystem>();
        if (source != null) copy.AddComponent<ParticleSystem>().CopySettingsFrom(source);
        copy.SetActive(true);
        return copy;
    }
}
