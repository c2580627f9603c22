namespace Pitlane.Desktop.Rendering;

using System.Numerics;
using Pitlane.Engine.Core;

/// <summary>
/// In the test picture: a few frames in, hides <see cref="hide"/>, and a few frames later moves its
/// own object to <see cref="target"/>. Both look like other things that stood still when the first
/// frame was drawn, so a renderer that merged them then has to notice the hiding and, on its own
/// (nothing else changes by then), the move.
/// </summary>
public sealed class TestPatternShuffle : Behaviour
{
    public Vector3 target;
    public GameObject hide;
    public int hideAfterFrames = 3, moveAfterFrames = 6;
    private int _frames;

    protected override void Update()
    {
        _frames++;
        if (_frames == hideAfterFrames) hide?.SetActive(false);
        if (_frames == moveAfterFrames) transform.position = target;
    }
}
