/*
 * Lets race tests get components as a new list, filled by FindObjectsOfType.
 */
namespace Pitlane.Game.Tests.Race;

using Pitlane.Engine.Core;

internal static class UnityLike
{
    public static List<T> FindAll<T>() where T : Component
    {
        var list = new List<T>();
        EngineObject.FindObjectsOfType(list);
        return list;
    }
}
