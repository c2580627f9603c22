namespace Pitlane.Engine.Hosting;

using Pitlane.Engine.Core;

/// <summary>Draws the active scene; called once per frame between LateUpdate and the end-of-frame routines.</summary>
public interface IFrameRenderer
{
    void Draw(Scene scene);
}
