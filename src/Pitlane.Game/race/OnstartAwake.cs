/*
 * Builds the race in Awake and starts it in Start. GamePlay reads the stored mode and either goes
 * through SelectingRace, with ranking and a finish line, or through ClockRace, with a target
 * distance, checkpoints and a clock that begins with time on it. Both look the level up in the
 * tables of RaceCatalogue and switch parts of the three tracks on or off. The setinitialised
 * coroutine then holds the cars and the clock until "GO!". StopAllCars must run before
 * StartAllCars, because the first fills the car list that the second releases.
 */
namespace Pitlane.Game.Race;

using System.Collections;
using System.Globalization;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Storage;
using Pitlane.Engine.Timing;
using Pitlane.Engine.UI;
using Pitlane.Game.Kit;
using Pitlane.Game.Vehicle;

/// <summary>
/// Turns the one race scene into the stored mode and level (live track, opponents, finish line or
/// checkpoints, clock direction), applies the control and sound settings, and runs the start
/// countdown that freezes the cars, counts "3", "2", "1" with the lights and releases them at "GO!".
/// </summary>
public sealed class OnstartAwake : Behaviour
{
    /// <summary>
    /// Filled by StopAllCars and read again by StartAllCars, so the cars released are the ones that
    /// were frozen.
    /// </summary>
    private readonly List<CarController_Manager> cars = new();
    public TimeManager timemanager;
    public PositionGame Playerposition;
    public PlayerDistance distanceCover;
    public Text StartingText;
    public Text positionText;
    public Text DistanceCoverText;

    /// <summary>Tracks 1, 2 and 3; the named members below are the designer's view of the same parts.</summary>
    public readonly RaceTrackParts[] tracks = { new(), new(), new() };

    /// <summary>
    /// Number 1 in a name is index 0 in the array. These properties hold nothing themselves, so a
    /// change made through one is seen by the methods that loop over the tracks.
    /// </summary>
    public GameObject waypoint1 { get => tracks[0].waypoints; set => tracks[0].waypoints = value; }
    public GameObject BrakePoint1 { get => tracks[0].brakePoints; set => tracks[0].brakePoints = value; }
    public GameObject SpawnPoint1 { get => tracks[0].spawnPoints; set => tracks[0].spawnPoints = value; }
    public GameObject EnemyPoint1 { get => tracks[0].opponents; set => tracks[0].opponents = value; }
    public List<GameObject> Enemy1Collection { get => tracks[0].opponentCars; set => tracks[0].opponentCars = value; }
    public GameObject waypoint2 { get => tracks[1].waypoints; set => tracks[1].waypoints = value; }
    public GameObject BrakePoint2 { get => tracks[1].brakePoints; set => tracks[1].brakePoints = value; }
    public GameObject SpawnPoint2 { get => tracks[1].spawnPoints; set => tracks[1].spawnPoints = value; }
    public GameObject EnemyPoint2 { get => tracks[1].opponents; set => tracks[1].opponents = value; }
    public List<GameObject> Enemy2Collection { get => tracks[1].opponentCars; set => tracks[1].opponentCars = value; }
    public GameObject waypoint3 { get => tracks[2].waypoints; set => tracks[2].waypoints = value; }
    public GameObject BrakePoint3 { get => tracks[2].brakePoints; set => tracks[2].brakePoints = value; }
    public GameObject SpawnPoint3 { get => tracks[2].spawnPoints; set => tracks[2].spawnPoints = value; }
    public GameObject EnemyPoint3 { get => tracks[2].opponents; set => tracks[2].opponents = value; }
    public List<GameObject> Enemy3Collection { get => tracks[2].opponentCars; set => tracks[2].opponentCars = value; }

    /// <summary>
    /// The order inside each finish line list matters: the level table picks a line by its index,
    /// counted from 0.
    /// </summary>
    public List<GameObject> FinishingtriggerRamp1 { get => tracks[0].finishLines; set => tracks[0].finishLines = value; }
    public List<GameObject> Finishingtriggerramp2 { get => tracks[1].finishLines; set => tracks[1].finishLines = value; }
    public List<GameObject> Finishingtriggerramp3 { get => tracks[2].finishLines; set => tracks[2].finishLines = value; }
    public GameObject FinishingTrigger1 { get => tracks[0].finishGroup; set => tracks[0].finishGroup = value; }
    public GameObject FinishingTrigger2 { get => tracks[1].finishGroup; set => tracks[1].finishGroup = value; }
    public GameObject FinishingTrigger3 { get => tracks[2].finishGroup; set => tracks[2].finishGroup = value; }
    public GameObject checkpoint1 { get => tracks[0].checkpoints; set => tracks[0].checkpoints = value; }
    public GameObject checkpoint2 { get => tracks[1].checkpoints; set => tracks[1].checkpoints = value; }
    public GameObject checkpoint3 { get => tracks[2].checkpoints; set => tracks[2].checkpoints = value; }

    public AudioSource Musicsound;
    private readonly List<AudioSource> vfxcollection = new();
    public GameObject startingcamera;
    public GameObject vorncamera;
    public List<GameObject> light1 = new(), light2 = new(), light3 = new();
    public GameObject Popup;
    private readonly List<VornAIController> ai = new();

    /// <summary>
    /// Seconds on the clock at the start of modes 2 to 4. Checkpoint bonuses add to the same clock,
    /// and GameManager.PositionCreator turns what is left at the end into the place, so changing
    /// this shifts the results of all three modes.
    /// </summary>
    public const int CountdownStartSeconds = 35;

    /// <summary>
    /// The waits are shared objects, so the countdown does not allocate a new one at each step.
    /// </summary>
    private static readonly WaitForSeconds OneSecond = new(1f);
    private static readonly WaitForSeconds TwoSeconds = new(2f);

    protected override void Awake()
    {
        // The clock's object goes off before anything else and comes back in StartAllCars, so no
        // race time is used up during the countdown.
        if (timemanager != null) timemanager.gameObject.SetActive(false);
        GamePlay();
        ControloftheGame();
        soundsystem();
    }

    protected override void Start() => StartCoroutine(setinitialised());

    public void GamePlay()
    {
        var mode = RaceCatalogue.StoredMode;
        Log.Info("Console" + ((int)mode).ToString(CultureInfo.InvariantCulture));
        bool ranked = mode == RaceMode.Race;
        SetActive(positionText, ranked);
        if (Playerposition != null)
        {
            // GameManager takes the ranking only when it is both active and enabled, so in the
            // clock modes these two switches also keep it from taking a place from the ranking.
            Playerposition.enabled = ranked;
            Playerposition.gameObject.SetActive(ranked);
        }
        if (ranked)
        {
            SetActive(distanceCover, false);
            SetActive(DistanceCoverText, false);
        }
        else
        {
            // The distance component registers itself as the one instance when it comes on, before
            // the level's target distance is written to it.
            SetActive(DistanceCoverText, true);
            SetActive(distanceCover, true);
        }
        foreach (var track in tracks) SetActive(track.finishGroup, ranked);
        if (ranked)
        {
            foreach (var track in tracks) SetActive(track.checkpoints, false);
            SelectingRace();
            return;
        }
        // The last branch takes the chasing race and any mode value not tested before it.
        if (mode == RaceMode.SoloTime) CheckpointLevelface1();
        else if (mode == RaceMode.CheckpointRace) CheckpointLevelface2();
        else CheckpointLevelface3();
        foreach (var track in tracks) SetActive(track.checkpoints, true);
    }

    public void ControloftheGame()
    {
        int c = PlayerPrefs.GetInt(DataFile.ControlSetting);
        // Only 0 to 2 are cast to a controller type; any other stored number leaves the current
        // setting as it is.
        if (c is >= 0 and <= 2) VornSettings.Instance.mobileController = (VornSettings.MobileController)c;
    }

    public void soundsystem()
    {
        // A stored 1 means off for both music and effects, so a store with nothing in it, which
        // reads as 0, plays both.
        int music = PlayerPrefs.GetInt(DataFile.Music);
        int vfx = PlayerPrefs.GetInt(DataFile.Vfx);
        if (vfx == 1)
        {
            // This turns off the audio sources found at this moment, not ones that appear later.
            FindObjectsOfType(vfxcollection);
            for (int i = 0; i < vfxcollection.Count; i++) vfxcollection[i].enabled = false;
        }
        // Set after the effects loop because the search may have caught the music source as well;
        // with effects off and music on, this line turns it back on.
        if (Musicsound != null) Musicsound.enabled = music != 1;
    }

    public void SelectingRace()
    {
        int level = PlayerPrefs.GetInt(RaceCatalogue.KeysOf(RaceMode.Race).Level);
        if (timemanager != null)
        {
            // With this flag down, CheckPointTrigger gives the player no bonus, and the clock
            // starts from zero instead of CountdownStartSeconds.
            timemanager.ischeckpoint = false;
            timemanager.sec = 0;
            timemanager.min = 0;
        }
        OrganisedRace(level);
    }

    public void OrganisedRace(int level)
    {
        Log.Info(level.ToString(CultureInfo.InvariantCulture));
        var levels = RaceCatalogue.RaceLevels;
        // Levels count from 1, so level 1 reads entry 0. A level outside the table returns here,
        // before any track, opponent or finish line is switched.
        if (level < 1 || level > levels.Length) return;
        var (track, opponents, finish) = levels[level - 1];
        // The table numbers tracks from 1 and the array from 0, so track 2 is index 1.
        OnlyTrack(track - 1);
        EnemyCarActivated(opponents);
        // All the lines go off first so that the one switched on below is the only one showing. If
        // the table's index lies beyond this track's list, none is shown.
        HideFinishingTrigger();
        var lines = tracks[track - 1].finishLines;
        if (finish < lines.Count) SetActive(lines[finish], true);
    }

    /// <summary>
    /// The number in these names counts the clock modes alone: face1 here is the solo time race,
    /// which UnlockSystem keeps in its Face2 list.
    /// </summary>
    public void CheckpointLevelface1() => ClockRace(RaceMode.SoloTime);
    public void CheckpointLevelface2() => ClockRace(RaceMode.CheckpointRace);
    public void CheckpointLevelface3() => ClockRace(RaceMode.Chasing);

    /// <summary>Modes 2 to 4: the level's distance and opponents, the mode's track live, the clock counting down.</summary>
    private void ClockRace(RaceMode mode)
    {
        int level = PlayerPrefs.GetInt(RaceCatalogue.KeysOf(mode).Level);
        if (mode == RaceMode.SoloTime) Log.Info(level.ToString(CultureInfo.InvariantCulture) + "Calling Lvl");
        CallinglevelDis(level);
        // Every track goes off first, so the one set live below is the only one. Its index is the
        // mode's distance from SoloTime: 0, 1 or 2 for solo time, checkpoint race and chasing.
        AccessDisable();
        // Tracks 1 to 3 in mode order; the solo time race keeps its opponents group off.
        tracks[mode - RaceMode.SoloTime].SetLive(true, withOpponents: mode != RaceMode.SoloTime);
        CountDownClock();
        // Comes last, so the search for AI drivers runs with the level's opponents and track
        // already switched.
        if (mode == RaceMode.Chasing) ChasingMode();
    }

    private void CountDownClock()
    {
        if (timemanager == null) return;
        timemanager.ischeckpoint = true;
        timemanager.sec = CountdownStartSeconds;
        timemanager.min = 0;
    }

    public void CallinglevelDis(int level)
    {
        var levels = RaceCatalogue.DistanceLevels;
        // For a level outside the table the distance and the opponents stay as they were, but
        // ClockRace still sets the track and the clock.
        if (level < 1 || level > levels.Length) return;
        var (distance, opponents) = levels[level - 1];
        // The instance is there only once the distance component has come on, which GamePlay sees
        // to before it calls the mode's method.
        if (PlayerDistance.Instnace != null) PlayerDistance.Instnace.Dis = distance;
        EnemyCarActivated(opponents);
    }

    public void Only1() => OnlyTrack(0);
    public void Only2() => OnlyTrack(1);
    public void only3() => OnlyTrack(2);

    /// <summary>
    /// The index counts from 0 and must be 0 to 2.
    /// </summary>
    private void OnlyTrack(int index)
    {
        AccessDisable();
        tracks[index].SetLive(true, withOpponents: true);
    }

    public void AccessDisable()
    {
        foreach (var track in tracks) track.SetLive(false, withOpponents: false);
    }

    /// <summary>
    /// Switches on the first n cars in the lists of all three tracks, not just the live one. It
    /// never switches a car off, so a second call with a smaller n hides nothing; with n at 0 it
    /// does nothing.
    /// </summary>
    public void EnemyCarActivated(int n)
    {
        for (int i = 0; i < n; i++)
        {
            // A designer list shorter than the level asks for simply has fewer cars to show.
            foreach (var track in tracks)
                if (i < track.opponentCars.Count) SetActive(track.opponentCars[i], true);
        }
    }

    public void HideFinishingTrigger()
    {
        foreach (var track in tracks)
            for (int i = 0; i < track.finishLines.Count; i++) SetActive(track.finishLines[i], false);
    }

    public void ChasingMode()
    {
        FindObjectsOfType(ai);
        for (int i = 0; i < ai.Count; i++)
        {
            // Applies to every AI driver the search returns, whichever track it belongs to.
            ai[i].behaviourType = VornAIController.BehaviourType.ChaseTarget;
            ai[i].detectorRadius = 2000f;
        }
    }

    /// <summary>
    /// Only turns lights on, so the lights of "3" stay lit while those of "2" and "1" join them.
    /// </summary>
    public void lighting(List<GameObject> lights)
    {
        if (lights == null) return;
        for (int i = 0; i < lights.Count; i++) SetActive(lights[i], true);
    }

    public void StopAllCars()
    {
        // The search runs one second into the countdown, so a car that appears after it is neither
        // frozen here nor released later.
        FindObjectsOfType(cars);
        if (timemanager != null) timemanager.gameObject.SetActive(false);
        for (int i = 0; i < cars.Count; i++)
        {
            var body = cars[i].GetComponent<Rigidbody>();
            // Forces do not move a kinematic body, so a car stays in place even if its engine is
            // already pushing.
            if (body != null) body.isKinematic = true;
        }
    }

    public void StartAllCars()
    {
        if (timemanager != null) timemanager.gameObject.SetActive(true);
        for (int i = 0; i < cars.Count; i++)
        {
            // Several seconds pass between the freeze and the release, and a car may have been
            // destroyed in between.
            if (cars[i] == null) continue;
            var body = cars[i].GetComponent<Rigidbody>();
            if (body != null) body.isKinematic = false;
        }
    }

    /// <summary>The start countdown.</summary>
    public IEnumerator setinitialised()
    {
        // Counted from the start of the coroutine, the cars freeze at 1 s, "3" shows at 3 s, "2"
        // at 4 s, "1" at 5 s, "GO!" releases the cars at 6 s and the label goes at 7 s.
        SetActive(StartingText, false);
        SetActive(vorncamera, false);
        SetActive(startingcamera, true);
        yield return OneSecond;
        StopAllCars();
        yield return TwoSeconds;
        SetActive(vorncamera, true);
        SetActive(startingcamera, false);
        ShowCount("3");
        lighting(light3);
        yield return OneSecond;
        ShowCount("2");
        lighting(light2);
        yield return OneSecond;
        ShowCount("1");
        lighting(light1);
        yield return OneSecond;
        ShowCount("GO!");
        StartAllCars();
        yield return OneSecond;
        SetActive(StartingText, false);
    }

    private void ShowCount(string text)
    {
        if (StartingText == null) return;
        // The coroutine hid the label at its start, so the first count has to bring its object
        // back.
        StartingText.gameObject.SetActive(true);
        StartingText.text = text;
    }

    /// <summary>
    /// Called by CheckPointTrigger when the player takes a bonus; 30 seconds shows as "+00:30" and
    /// the panel hides itself after 1.5 s.
    /// </summary>
    public void PopUP(int second)
    {
        if (Popup == null) return;
        Popup.SetActive(true);
        var label = Popup.GetComponentInChildren<Text>();
        if (label != null) label.text = "+00:" + second.ToString(CultureInfo.InvariantCulture);
        Invoke(nameof(HidePopup), 1.5f);
    }

    public void HidePopup()
    {
        if (Popup != null) Popup.SetActive(false);
    }

    /// <summary>
    /// References may be left empty in the scene, so a missing object is skipped and the set-up
    /// goes on.
    /// </summary>
    private static void SetActive(GameObject go, bool on)
    {
        if (go != null) go.SetActive(on);
    }

    /// <summary>
    /// Switches the whole object that owns the component, not just the component, so everything
    /// else on that object goes on or off with it.
    /// </summary>
    private static void SetActive(Component c, bool on)
    {
        if (c != null) c.gameObject.SetActive(on);
    }
}
