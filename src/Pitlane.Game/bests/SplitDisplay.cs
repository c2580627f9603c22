namespace Pitlane.Game.Bests;

using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;

/// <summary>
/// Shows the latest split against the best run for a few seconds: "-0.84" ahead in blue with an
/// arrow up, "+1.20" behind in orange with an arrow down. Sign, arrow and colour each say it, and
/// blue and orange stay apart for red-green colour-blind players.
/// </summary>
public sealed class SplitDisplay : Behaviour
{
    public static readonly Color Ahead = new(0.25f, 0.6f, 1f);
    public static readonly Color Behind = new(1f, 0.58f, 0.1f);

    public GameObject panel;
    public Text label;
    public Image arrow;

    private readonly char[] _characters = new char[16];
    private float _shownAt = float.NaN;

    protected override void LateUpdate()
    {
        var watch = RaceStopwatch.instance;
        bool show = watch != null && watch.splitShowing;
        if (panel.activeSelf != show) panel.SetActive(show);
        if (!show || watch.lastSplitAt == _shownAt) return;
        _shownAt = watch.lastSplitAt;
        bool ahead = watch.lastSplitDelta <= 0f;
        int length = Format(watch.lastSplitDelta, _characters);
        label.SetCharacters(_characters.AsSpan(0, length));
        label.color = ahead ? Ahead : Behind;
        arrow.color = ahead ? Ahead : Behind;
        arrow.rotation = ahead ? 0f : 180f;
    }

    /// <summary>Writes a split as "-0.84" or "+1.20" (a tie reads "-0.00", not behind); returns the length.</summary>
    public static int Format(float deltaSeconds, Span<char> into)
    {
        int hundredths = (int)MathF.Round(MathF.Abs(deltaSeconds) * 100f);
        into[0] = deltaSeconds > 0f && hundredths > 0 ? '+' : '-';
        int n = 1;
        int whole = hundredths / 100;
        Span<char> digits = stackalloc char[10];
        int d = 0;
        do { digits[d++] = (char)('0' + whole % 10); whole /= 10; } while (whole > 0);
        while (d > 0) into[n++] = digits[--d];
        into[n++] = '.';
        into[n++] = (char)('0' + hundredths / 10 % 10);
        into[n++] = (char)('0' + hundredths % 10);
        return n;
    }
}
