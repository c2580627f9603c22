namespace Pitlane.Desktop.Rendering;

using System.Numerics;
using Pitlane.Engine.Core;

/// <summary>
/// In the test picture: a few frames in, moves its object to <see cref="target"/> and hides
/// <see cref="hide"/>. Both look like other things that stood still when the first frame was
/// drawn, so a renderer that merged them then has to notice the move and the hiding.
/// </summary>
public sealed class TestPatternShuffle : Behaviour
{
    public Vector3 target;
    public GameObject hide;
    public int afterFrames = 3;
    private int _frames;

    protected override void Update()
    {
        if (++_frames != afterFrames) return;
        transform.position = target;
        hide?.SetActive(false);
    }
}
