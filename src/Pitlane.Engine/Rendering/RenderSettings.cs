/*
 * Keeps ambient light, fog and sky colours in static fields shared by the whole process, so values
 * set for one scene last until overwritten or reset.
 */
namespace Pitlane.Engine.Rendering;

/// <summary>Scene-wide lighting and fog; a scene builder sets them.</summary>
public static class RenderSettings
{
    public static Color ambientLight = new(0.45f, 0.48f, 0.55f);
    public static bool fog = true;
    public static Color fogColor = new(0.7f, 0.78f, 0.88f);
    public static float fogStartDistance = 150f;
    public static float fogEndDistance = 900f;
    public static Color skyColor = new(0.45f, 0.65f, 0.92f);
    public static Color horizonColor = new(0.78f, 0.85f, 0.93f);

    /// <summary>
    /// Repeats the field initialisers by hand: change a default in both places, or values after a
    /// reset will differ from those at startup.
    /// </summary>
    public static void Reset()
    {
        ambientLight = new(0.45f, 0.48f, 0.55f);
        fog = true;
        fogColor = new(0.7f, 0.78f, 0.88f);
        fogStartDistance = 150f;
        fogEndDistance = 900f;
        skyColor = new(0.45f, 0.65f, 0.92f);
        horizonColor = new(0.78f, 0.85f, 0.93f);
    }
}
