using Pitlane.Engine;

namespace Pitlane.Game;

public static class MenuSceneBuilder
{
    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.transform.position = new System.Numerics.Vector3(0, 5, -10);
    }
}
