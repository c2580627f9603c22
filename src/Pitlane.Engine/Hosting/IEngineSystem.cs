namespace Pitlane.Engine.Hosting;

using Pitlane.Engine.Core;

/// <summary>An engine service that runs at fixed points of every frame (the interface's event handling, the mixer, particles).</summary>
public interface IEngineSystem
{
    /// <summary>After the fixed steps, before the behaviours' Update.</summary>
    void BeforeUpdate(Scene scene) { }

    /// <summary>After LateUpdate, before drawing.</summary>
    void AfterLateUpdate(Scene scene) { }
}
