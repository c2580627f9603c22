namespace Pitlane.Desktop.Rendering;

using System.Numerics;
using Pitlane.Desktop.UI;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Core;
using Pitlane.Engine.UI;

/// <summary>
/// The first frame's own compiling, done on the host's worker while the window opens: the list and
/// dictionary members over the engine's and the renderer's structs and the vector maths that the
/// ahead-of-time images leave to the JIT. Otherwise they compile on the main thread inside the
/// first frame, which the player waits on. Direct calls on throwaway collections: no reflection.
/// And the processor's part of uploading the first scene's pictures.
/// </summary>
public static class FirstFrameWarmUp
{
    public static void Run(Scene scene)
    {
        // The first scene's pictures: the processor's part of their uploads.
        if (scene != null)
        {
            var roots = scene.rootObjects;
            for (int i = 0; i < roots.Count; i++)
                foreach (var image in roots[i].GetComponentsInChildren<Image>(true))
                    if (image.texture != null) GpuTextureCache.PrepareUpload(image.texture);
        }
        Exercise(new List<UIDrawList.Entry>());
        SceneRenderer.WarmUpCollections();
        StaticBatches.WarmUpCollections();
        UITextDrawer.WarmUpCollections();
        ReadOnlySpan<Color32> pixels = new Color32[1];
        Keep(pixels[0].a);
        var turn = Quaternion.CreateFromYawPitchRoll(0.1f, 0.2f, 0.3f);
        Keep(Vector3.Transform(Vector3.UnitZ, turn).Z);
        Keep(Vector4.Transform(Vector4.UnitW, turn).W);
    }

    /// <summary>Calls each list member a frame uses once: adding past the capacity, reading, counting, clearing.</summary>
    internal static void Exercise<T>(List<T> list) where T : struct
    {
        list.Add(default);
        list.Add(default);
        list[0] = list[1];
        Keep(list.Count);
        list.Clear();
    }

    // Results land here, so no call is left out as unused.
    private static float _sink;

    private static void Keep(float value) => _sink += value;
}
