namespace Pitlane.Engine;

/// <summary>The physics of one scene, stepped only by the fixed step.</summary>
public sealed class PhysicsWorld : IDisposable
{
    public Scene scene { get; }

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
    }

    /// <summary>Advances the simulation by one fixed step and raises trigger and contact callbacks.</summary>
    internal void Step(float dt)
    {
    }

    public void Dispose()
    {
    }
}
