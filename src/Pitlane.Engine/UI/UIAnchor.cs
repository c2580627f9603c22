namespace Pitlane.Engine.UI;

/// <summary>
/// Where a widget holds on to its parent along one axis when the parent is wider or taller than it
/// was laid out (the screen of a 21:9 or 4:3 window): its centre, its start (left or top) edge,
/// its end (right or bottom) edge, or both edges, stretching with it.
/// </summary>
public enum UIAnchor { Center, Start, End, Stretch }
