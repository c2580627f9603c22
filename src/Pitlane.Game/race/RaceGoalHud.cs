namespace Pitlane.Game.Race;

using System.Globalization;
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Timing;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Tracks;

/// <summary>
/// Tells the player what the race asks and how far along it they are: the goal line at the start,
/// the distance against the target (a bar) and a clock that turns red in its last seconds in the
/// clock modes, the distance to the finish in the race with opponents, a notice when a rival takes a
/// checkpoint first, and the distance and time left on the results.
/// </summary>
public sealed class RaceGoalHud : Behaviour
{
    public Text goalText;
    /// <summary>The strip behind the goal line, shown and hidden with it.</summary>
    public GameObject goalPanel;
    /// <summary>Clock modes: the bar fills with the distance driven against the target written beside it.</summary>
    public Slider distanceBar;
    public Text targetText;
    public GameObject distanceGoal;
    /// <summary>The race with opponents: the distance to the live finish line.</summary>
    public Text finishText;
    public GameObject finishGoal;
    public Text noticeText;
    public Text resultsLine;
    public List<BuiltTrack> tracks = new();

    /// <summary>Seconds left on the count-down clock from which it shows red.</summary>
    public const int RedClockSeconds = 10;
    /// <summary>How long the goal line stays up after "GO!", and a rival notice stays up.</summary>
    public const float GoalAfterGoSeconds = 2.5f, NoticeSeconds = 2.5f;
    public const string RivalNotice = "A RIVAL TOOK THE CHECKPOINT!";

    public static readonly Color ClockColour = Color.white, RedClock = new(1f, 0.25f, 0.2f);

    private RaceMode _mode;
    private bool _clockRed, _resultsWritten, _started, _endSeen;
    private int _secondsLeftAtEnd;
    private float _drivenAtEnd;
    private float _noticeUntil = -1f, _goalUntil = -1f;
    private BuiltTrack _track;
    private float _finishAt = -1f;
    private int _trackIndex;
    private Transform _player;

    protected override void OnEnable() => CheckPointTrigger.RivalTook += OnRivalTook;

    protected override void OnDisable() => CheckPointTrigger.RivalTook -= OnRivalTook;

    protected override void Start()
    {
        _mode = RaceCatalogue.StoredMode;
        if (!RaceCatalogue.IsMode((int)_mode)) _mode = RaceMode.Chasing;
        if (goalText != null) goalText.text = RaceGoal.OfStored();
        bool clockMode = _mode != RaceMode.Race;
        // Both wait for "GO!": the countdown digits stand where they do.
        if (distanceGoal != null) distanceGoal.SetActive(false);
        if (finishGoal != null) finishGoal.SetActive(false);
        if (clockMode && targetText != null && PlayerDistance.Instnace != null)
            targetText.text = "/ " + PlayerDistance.Instnace.Dis.ToString("0", CultureInfo.InvariantCulture) + " m";
        if (noticeText != null) noticeText.gameObject.SetActive(false);
        if (!clockMode) FindFinish();
    }

    /// <summary>The live finish line and how far along its track it stands.</summary>
    private void FindFinish()
    {
        for (int t = 0; t < tracks.Count; t++)
            for (int k = 0; k < tracks[t].finishLines.Count; k++)
                if (tracks[t].finishLines[k].activeInHierarchy)
                {
                    _track = tracks[t];
                    _finishAt = tracks[t].finishDistances[k];
                    return;
                }
    }

    private void OnRivalTook(CheckPointTrigger checkpoint)
    {
        if (noticeText == null || TimeManager.instance == null || !TimeManager.instance.ischeckpoint) return;
        noticeText.text = RivalNotice;
        noticeText.gameObject.SetActive(true);
        _noticeUntil = Time.time + NoticeSeconds;
    }

    protected override void Update()
    {
        var clock = TimeManager.instance;
        bool running = clock != null && clock.gameObject.activeInHierarchy;
        // The goal line stands through the countdown and a moment after "GO!".
        if (running && !_started) { _started = true; _goalUntil = Time.time + GoalAfterGoSeconds; }
        if (goalText != null && _started && Time.time >= _goalUntil && goalText.gameObject.activeSelf)
        {
            goalText.gameObject.SetActive(false);
            if (goalPanel != null) goalPanel.SetActive(false);
        }
        if (noticeText != null && _noticeUntil >= 0f && Time.time >= _noticeUntil) { noticeText.gameObject.SetActive(false); _noticeUntil = -1f; }

        var distance = PlayerDistance.Instnace;
        if (_mode != RaceMode.Race)
        {
            if (distanceGoal != null && _started && !distanceGoal.activeSelf) distanceGoal.SetActive(true);
            if (distanceBar != null && distance != null && distance.Dis > 0f) distanceBar.value = Math.Clamp(distance.travelled / distance.Dis, 0f, 1f);
            if (clock != null && clock.TimeText != null)
            {
                bool red = clock.ischeckpoint && SecondsLeft(clock) <= RedClockSeconds;
                if (red != _clockRed) { _clockRed = red; clock.TimeText.color = red ? RedClock : ClockColour; }
            }
        }
        else if (_track != null && finishText != null)
        {
            _player ??= GameObject.FindWithTag(RaceTags.Player)?.transform;
            if (_player != null && _started)
            {
                float left = MathF.Max(0f, _finishAt - AlongTrack(_player.position));
                finishText.text = PlayerDistance.DistanceText(left);
                if (finishGoal != null && !finishGoal.activeSelf) finishGoal.SetActive(true);
            }
        }
        WriteResults(clock, distance);
    }

    /// <summary>Whole seconds left on a count-down clock.</summary>
    public static int SecondsLeft(TimeManager clock) => Math.Max(0, clock.min * 60 + clock.sec);

    /// <summary>Metres along the track's centre line, following the car from where it was last frame.</summary>
    private float AlongTrack(Vector3 position)
    {
        var layout = _track.layout;
        int n = layout.count;
        int best = _trackIndex;
        float bestDistance = float.MaxValue;
        // The car moves a few points a frame at most: look near where it was.
        for (int d = -25; d <= 25; d++)
        {
            int i = ((_trackIndex + d) % n + n) % n;
            float sq = Vector3.DistanceSquared(layout.points[i], position);
            if (sq < bestDistance) { bestDistance = sq; best = i; }
        }
        // Past the start line going backwards reads as the end of the lap: count it as the start.
        if (_trackIndex < n / 4 && best > n * 3 / 4) best = 0;
        _trackIndex = best;
        return layout.distances[best];
    }

    private void WriteResults(TimeManager clock, PlayerDistance distance)
    {
        // Taken as the race ends: the clock runs on behind the results.
        if (!_endSeen && GameManager.instance != null && GameManager.instance.isGameOver)
        {
            _endSeen = true;
            _secondsLeftAtEnd = clock != null && !GameManager.instance.isLoss ? SecondsLeft(clock) : 0;
            _drivenAtEnd = distance != null ? distance.travelled : 0f;
        }
        if (_resultsWritten || resultsLine == null || !resultsLine.gameObject.activeInHierarchy) return;
        _resultsWritten = true;
        if (_mode == RaceMode.Race || distance == null) { resultsLine.text = ""; return; }
        resultsLine.text = string.Format(CultureInfo.InvariantCulture, "{0:0} / {1:0} m driven, {2} s left",
            MathF.Min(_drivenAtEnd, distance.Dis), distance.Dis, _secondsLeftAtEnd);
    }
}
