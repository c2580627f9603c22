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
    private readonly List<CarController_Manager> cars = new();
    public TimeManager timemanager;
    public PositionGame Playerposition;
    public PlayerDistance distanceCover;
    public Text StartingText;
    public Text positionText;
    public Text DistanceCoverText;

    public GameObject waypoint1, BrakePoint1, SpawnPoint1, EnemyPoint1;
    public List<GameObject> Enemy1Collection = new();
    public GameObject waypoint2, BrakePoint2, SpawnPoint2, EnemyPoint2;
    public List<GameObject> Enemy2Collection = new();
    public GameObject waypoint3, BrakePoint3, SpawnPoint3, EnemyPoint3;
    public List<GameObject> Enemy3Collection = new();

    public List<GameObject> FinishingtriggerRamp1 = new(), Finishingtriggerramp2 = new(), Finishingtriggerramp3 = new();
    public GameObject FinishingTrigger1, FinishingTrigger2, FinishingTrigger3;

    public AudioSource Musicsound;
    private readonly List<AudioSource> vfxcollection = new();
    public GameObject startingcamera;
    public GameObject vorncamera;
    public List<GameObject> light1 = new(), light2 = new(), light3 = new();
    public GameObject Popup;
    public GameObject checkpoint1, checkpoint2, checkpoint3;
    private readonly List<VornAIController> ai = new();

    public const int CountdownStartSeconds = 35;

    private static readonly WaitForSeconds OneSecond = new(1f);
    private static readonly WaitForSeconds TwoSeconds = new(2f);

    protected override void Awake()
    {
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
        if (mode == RaceMode.Race)
        {
            SetActive(positionText, true);
            if (Playerposition != null)
            {
                Playerposition.enabled = true;
                Playerposition.gameObject.SetActive(true);
            }
            SetActive(distanceCover, false);
            SetActive(DistanceCoverText, false);
            SetActive(FinishingTrigger1, true);
            SetActive(FinishingTrigger2, true);
            SetActive(FinishingTrigger3, true);
            SetActive(checkpoint1, false);
            SetActive(checkpoint2, false);
            SetActive(checkpoint3, false);
            SelectingRace();
            return;
        }
        SetActive(positionText, false);
        if (Playerposition != null)
        {
            Playerposition.enabled = false;
            Playerposition.gameObject.SetActive(false);
        }
        SetActive(DistanceCoverText, true);
        SetActive(distanceCover, true);
        SetActive(FinishingTrigger1, false);
        SetActive(FinishingTrigger2, false);
        SetActive(FinishingTrigger3, false);
        if (mode == RaceMode.SoloTime) CheckpointLevelface1();
        else if (mode == RaceMode.CheckpointRace) CheckpointLevelface2();
        else CheckpointLevelface3();
        SetActive(checkpoint1, true);
        SetActive(checkpoint2, true);
        SetActive(checkpoint3, true);
    }

    public void ControloftheGame()
    {
        int c = PlayerPrefs.GetInt(DataFile.ControlSetting);
        if (c is >= 0 and <= 2) VornSettings.Instance.mobileController = (VornSettings.MobileController)c;
    }

    public void soundsystem()
    {
        int music = PlayerPrefs.GetInt(DataFile.Music);
        int vfx = PlayerPrefs.GetInt(DataFile.Vfx);
        if (vfx == 1)
        {
            FindObjectsOfType(vfxcollection);
            for (int i = 0; i < vfxcollection.Count; i++) vfxcollection[i].enabled = false;
        }
        if (Musicsound != null) Musicsound.enabled = music != 1;
    }

    public void SelectingRace()
    {
        int level = PlayerPrefs.GetInt(RaceCatalogue.KeysOf(RaceMode.Race).Level);
        if (timemanager != null)
        {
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
        if (level < 1 || level > levels.Length) return;
        var (track, opponents, finish) = levels[level - 1];
        if (track == 1) Only1();
        else if (track == 2) Only2();
        else only3();
        EnemyCarActivated(opponents);
        HideFinishingTrigger();
        var lines = track == 1 ? FinishingtriggerRamp1 : track == 2 ? Finishingtriggerramp2 : Finishingtriggerramp3;
        if (finish < lines.Count && lines[finish] != null) lines[finish].SetActive(true);
    }

    public void CheckpointLevelface1()
    {
        int level = PlayerPrefs.GetInt(RaceCatalogue.KeysOf(RaceMode.SoloTime).Level);
        Log.Info(level.ToString(CultureInfo.InvariantCulture) + "Calling Lvl");
        CallinglevelDis(level);
        AccessDisable();
        SetActive(waypoint1, true);
        SetActive(BrakePoint1, true);
        SetActive(SpawnPoint1, true);
        SetActive(EnemyPoint1, false);
        CountDownClock();
    }

    public void CheckpointLevelface2()
    {
        CallinglevelDis(PlayerPrefs.GetInt(RaceCatalogue.KeysOf(RaceMode.CheckpointRace).Level));
        AccessDisable();
        SetActive(waypoint2, true);
        SetActive(BrakePoint2, true);
        SetActive(SpawnPoint2, true);
        SetActive(EnemyPoint2, true);
        CountDownClock();
    }

    public void CheckpointLevelface3()
    {
        CallinglevelDis(PlayerPrefs.GetInt(RaceCatalogue.KeysOf(RaceMode.Chasing).Level));
        AccessDisable();
        SetActive(waypoint3, true);
        SetActive(BrakePoint3, true);
        SetActive(SpawnPoint3, true);
        SetActive(EnemyPoint3, true);
        CountDownClock();
        ChasingMode();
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
        if (level < 1 || level > levels.Length) return;
        var (distance, opponents) = levels[level - 1];
        if (PlayerDistance.Instnace != null) PlayerDistance.Instnace.Dis = distance;
        EnemyCarActivated(opponents);
    }

    public void Only1()
    {
        AccessDisable();
        SetActive(waypoint1, true);
        SetActive(BrakePoint1, true);
        SetActive(SpawnPoint1, true);
        SetActive(EnemyPoint1, true);
    }

    public void Only2()
    {
        AccessDisable();
        SetActive(waypoint2, true);
        SetActive(BrakePoint2, true);
        SetActive(SpawnPoint2, true);
        SetActive(EnemyPoint2, true);
    }

    public void only3()
    {
        AccessDisable();
        SetActive(waypoint3, true);
        SetActive(BrakePoint3, true);
        SetActive(SpawnPoint3, true);
        SetActive(EnemyPoint3, true);
    }

    public void AccessDisable()
    {
        SetActive(waypoint1, false); SetActive(BrakePoint1, false); SetActive(SpawnPoint1, false); SetActive(EnemyPoint1, false);
        SetActive(waypoint2, false); SetActive(BrakePoint2, false); SetActive(SpawnPoint2, false); SetActive(EnemyPoint2, false);
        SetActive(waypoint3, false); SetActive(BrakePoint3, false); SetActive(SpawnPoint3, false); SetActive(EnemyPoint3, false);
    }

    public void EnemyCarActivated(int n)
    {
        for (int i = 0; i < n; i++)
        {
            // A designer list shorter than the level asks for simply has fewer cars to show.
            if (i < Enemy1Collection.Count) SetActive(Enemy1Collection[i], true);
            if (i < Enemy2Collection.Count) SetActive(Enemy2Collection[i], true);
            if (i < Enemy3Collection.Count) SetActive(Enemy3Collection[i], true);
        }
    }

    public void HideFinishingTrigger()
    {
        for (int i = 0; i < FinishingtriggerRamp1.Count; i++)
        {
            SetActive(FinishingtriggerRamp1[i], false);
            if (i < Finishingtriggerramp2.Count) SetActive(Finishingtriggerramp2[i], false);
            if (i < Finishingtriggerramp3.Count) SetActive(Finishingtriggerramp3[i], false);
        }
    }

    public void ChasingMode()
    {
        FindObjectsOfType(ai);
        for (int i = 0; i < ai.Count; i++)
        {
            ai[i].behaviourType = VornAIController.BehaviourType.ChaseTarget;
            ai[i].detectorRadius = 2000f;
        }
    }

    public void lighting(List<GameObject> lights)
    {
        if (lights == null) return;
        for (int i = 0; i < lights.Count; i++) SetActive(lights[i], true);
    }

    public void StopAllCars()
    {
        FindObjectsOfType(cars);
        if (timemanager != null) timemanager.gameObject.SetActive(false);
        for (int i = 0; i < cars.Count; i++)
        {
            var body = cars[i].GetComponent<Rigidbody>();
            if (body != null) body.isKinematic = true;
        }
    }

    public void StartAllCars()
    {
        if (timemanager != null) timemanager.gameObject.SetActive(true);
        for (int i = 0; i < cars.Count; i++)
        {
            if (cars[i] == null) continue;
            var body = cars[i].GetComponent<Rigidbody>();
            if (body != null) body.isKinematic = false;
        }
    }

    /// <summary>The start countdown.</summary>
    public IEnumerator setinitialised()
    {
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
        StartingText.gameObject.SetActive(true);
        StartingText.text = text;
    }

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

    private static void SetActive(GameObject go, bool on)
    {
        if (go != null) go.SetActive(on);
    }

    private static void SetActive(Component c, bool on)
    {
        if (c != null) c.gameObject.SetActive(on);
    }
}
