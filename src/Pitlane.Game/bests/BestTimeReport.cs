namespace Pitlane.Game.Bests;

using Pitlane.Engine.Core;
using Pitlane.Engine.UI;

/// <summary>
/// The results panel's lines about the run: its time, the best time and the difference, and
/// "NEW BEST" when it is one. Filled when the panel opens, from the stopwatch: it keeps every
/// part of a second, where the race clock's display drops what is left of a tenth at each wrap,
/// so bests are fair whatever the frame rate. "RUN TIME" sets it apart from the clock's figure.
/// </summary>
public sealed class BestTimeReport : Behaviour
{
    public const string NewBestText = "NEW BEST";

    public Text timeLine;
    public Text bestLine;
    public GameObject newBest;

    protected override void OnEnable()
    {
        var watch = RaceStopwatch.instance;
        watch?.CatchUpFinish();
        bool timed = watch != null && watch.finished && watch.run.timeMs > 0 && PersonalBests.IsKnownLevel(watch.mode, watch.level);
        timeLine.text = timed ? "RUN TIME " + RaceTimeText.Of(watch.run.timeMs) : "";
        var previous = watch?.previousBest;
        if (!timed) bestLine.text = previous != null ? "BEST " + RaceTimeText.Of(previous.timeMs) : "";
        else if (previous == null) bestLine.text = "FIRST TIME SET";
        else bestLine.text = "BEST " + RaceTimeText.Of(previous.timeMs) + "   " + RaceTimeText.Difference(watch.run.timeMs, previous.timeMs);
        newBest.SetActive(timed && watch.isNewBest);
    }
}
