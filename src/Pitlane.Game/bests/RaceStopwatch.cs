namespace Pitlane.Game.Bests;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Storage;
using Pitlane.Engine.Timing;
using Pitlane.Game.Race;

/// <summary>
/// Times the player's run from "GO!" for the personal bests: it sits on the race clock's object, so
/// it starts when the clock does and stops with game time (pause, the results freeze). It notes the
/// split points (laps in the race with opponents, checkpoints in the others), records the ghost of
/// the run, and when the player finishes keeps the run if it is a new best.
/// </summary>
public sealed class RaceStopwatch : Behaviour
{
    public static RaceStopwatch instance;

    /// <summary>How long a split stays on the HUD.</summary>
    public const float SplitShowSeconds = 3f;

    public int mode;
    public int level;
    /// <summary>Race time since "GO!", in seconds of game time.</summary>
    public float elapsed;
    public bool finished;
    /// <summary>Set when the run has finished: the best before it (null: this was the first), and whether it beat it.</summary>
    public BestRun previousBest;
    public bool isNewBest;
    public readonly BestRun run = new();

    /// <summary>The latest split against the best run, and the race time it was taken at.</summary>
    public float lastSplitDelta;
    public float lastSplitAt = float.NegativeInfinity;
    public bool hasSplit;

    private readonly GhostRecording _ghost = new();
    private Transform _player;
    private PlayerLocation _playerProgress;
    private int _lapsSeen;
    private float _lapStartedAt;
    private float _nextSampleAt;
    private Vector3 _lastPosition;
    private Quaternion _lastRotation;

    public bool splitShowing => hasSplit && elapsed - lastSplitAt < SplitShowSeconds;

    protected override void Awake()
    {
        instance = this;
        mode = (int)RaceCatalogue.StoredMode;
        level = PlayerPrefs.GetInt(RaceCatalogue.KeysOf(RaceCatalogue.StoredMode).Level);
        previousBest = PersonalBests.Get(mode, level);
        CheckPointTrigger.PlayerTook += OnCheckpoint;
    }

    protected override void OnDestroy()
    {
        CheckPointTrigger.PlayerTook -= OnCheckpoint;
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        var player = GameObject.FindGameObjectWithTag(RaceTags.Player);
        if (player == null) return;
        _player = player.transform;
        _playerProgress = player.GetComponent<PlayerLocation>();
        _lapsSeen = _playerProgress != null ? _playerProgress.lapCount : 0;
        _lastPosition = _player.position;
        _lastRotation = _player.rotation;
        _ghost.Add(_lastPosition, _lastRotation);
        _nextSampleAt = GhostRecording.SampleInterval;
        GhostCar.Create(mode, level);
    }

    protected override void Update()
    {
        if (finished || _player == null) return;
        if (CatchUpFinish()) return;
        float before = elapsed;
        elapsed += Time.deltaTime;
        RecordGhost(before);
        if (_playerProgress != null && _playerProgress.lapCount > _lapsSeen)
        {
            _lapsSeen = _playerProgress.lapCount;
            float lap = elapsed - _lapStartedAt;
            _lapStartedAt = elapsed;
            int lapMs = Milliseconds(lap);
            if (run.bestLapMs <= 0 || lapMs < run.bestLapMs) run.bestLapMs = lapMs;
            if (mode == (int)RaceMode.Race) Split(_lapsSeen - 1);
        }
    }

    /// <summary>Samples the car at the recording's fixed rate, between this frame's pose and the last.</summary>
    private void RecordGhost(float before)
    {
        Vector3 position = _player.position;
        Quaternion rotation = _player.rotation;
        float span = elapsed - before;
        while (_nextSampleAt <= elapsed && !_ghost.isFull)
        {
            float t = span > 0f ? (_nextSampleAt - before) / span : 1f;
            _ghost.Add(Vector3.Lerp(_lastPosition, position, t), Quaternion.Slerp(_lastRotation, rotation, t));
            _nextSampleAt += GhostRecording.SampleInterval;
        }
        _lastPosition = position;
        _lastRotation = rotation;
    }

    private void OnCheckpoint(CheckPointTrigger checkpoint)
    {
        if (finished || mode == (int)RaceMode.Race) return;
        Split(checkpoint.transform.GetSiblingIndex());
    }

    private void Split(int point)
    {
        if (point < 0 || point >= BestRun.MaxSplits || run.splitMs[point] != BestRun.NotReached) return;
        run.splitMs[point] = Milliseconds(elapsed);
        if (previousBest == null || previousBest.splitMs[point] == BestRun.NotReached) return;
        lastSplitDelta = (run.splitMs[point] - previousBest.splitMs[point]) / 1000f;
        lastSplitAt = elapsed;
        hasSplit = true;
    }

    /// <summary>Closes the run in the frame the race ends, whichever of the results and the stopwatch
    /// runs first in it; true once the run is closed.</summary>
    public bool CatchUpFinish()
    {
        var results = GameManager.instance;
        if (!finished && _player != null && results != null && results.isGameOver) Finish(results);
        return finished;
    }

    private void Finish(GameManager results)
    {
        finished = true;
        // The race with opponents is finished by crossing the line, whatever the place; the
        // count-down modes only by covering the distance before the clock runs out.
        if (mode != (int)RaceMode.Race && results.isLoss) return;
        run.timeMs = Milliseconds(elapsed);
        isNewBest = PersonalBests.Record(mode, level, run);
        if (isNewBest && !_ghost.isFull) GhostFiles.Save(mode, level, _ghost);
    }

    public static int Milliseconds(float seconds) => (int)MathF.Round(Math.Clamp(seconds, 0f, int.MaxValue / 1000f) * 1000f);
}
