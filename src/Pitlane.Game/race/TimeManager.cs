namespace Pitlane.Game.Race;

using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Timing;
using Pitlane.Engine.UI;
using Pitlane.Game.Ads;
using Pitlane.Game.Frontend;

/// <summary>
/// The race clock: counts up in the race with opponents, counts down from the set-up's start
/// value in the checkpoint modes and ends the race when it runs out. Also carries the pause,
/// resume, restart and quit buttons of the race screen.
/// </summary>
public sealed class TimeManager : Behaviour
{
    public static TimeManager instance;

    public int sec;
    public int min;
    public string second = "00";
    public string mintue = "00";
    public float millisecond;
    /// <summary>The full time text, "00 : 00 : 0" style; the results read it when the race ends.</summary>
    public string playertime
    {
        // Formatted into a buffer every frame and turned into a string only when someone reads it.
        get => _playertime ??= new string(_timeCharacters, 0, _timeLength);
        set
        {
            _playertime = value ?? "";
            _timeLength = 0;
            Append(_playertime);
        }
    }
    private string _playertime;
    private char[] _timeCharacters = new char[24];
    private int _timeLength;
    public Text TimeText;
    public GameObject pausepanel;
    public bool ischeckpoint;

    protected override void Awake()
    {
        instance = this;
        ClockDigits.Prepare();
        BuildTime();
    }

    protected override void Update()
    {
        if (ischeckpoint) CheckpointTime();
        else CalCulateTime();
    }

    /// <summary>One count-up step.</summary>
    public void CalCulateTime()
    {
        millisecond += Time.deltaTime * 10f;
        if (millisecond >= 10f)
        {
            sec++;
            second = ClockDigits.Padded(sec);
            millisecond = 0f;
        }
        if (sec >= 60)
        {
            min++;
            mintue = ClockDigits.Padded(min);
            sec = 0;
            second = "00";
        }
        ShowTime();
    }

    /// <summary>One count-down step; the race is lost in the frame the time left reaches zero.</summary>
    public void CheckpointTime()
    {
        millisecond += Time.deltaTime * 10f;
        if (millisecond >= 10f)
        {
            sec--;
            second = ClockDigits.Padded(sec);
            millisecond = 0f;
        }
        if (sec <= 0)
        {
            min--;
            sec = 60;
            if (min < 0)
            {
                Lose();
                return;
            }
        }
        else if (sec > 60)
        {
            // A checkpoint bonus pushed the seconds past a minute.
            sec -= 60;
            min++;
        }
        if (min < 0)
        {
            Lose();
            return;
        }
        mintue = ClockDigits.Plain(min);
        ShowTime();
    }

    private static void Lose()
    {
        if (GameManager.instance != null) GameManager.instance.Lossing();
    }

    private void ShowTime()
    {
        BuildTime();
        if (TimeText != null) TimeText.SetCharacters(_timeCharacters.AsSpan(0, _timeLength));
    }

    private void BuildTime()
    {
        _playertime = null;
        _timeLength = 0;
        Append(mintue);
        Append(" : ");
        Append(second);
        Append(" : ");
        // The counter wraps at 10 tenths, so rounding may reach 1000 just below the wrap: show 999 there.
        Append(ClockDigits.Plain(Math.Min(999, (int)MathF.Round(millisecond * 100f, MidpointRounding.AwayFromZero))));
    }

    private void Append(string part)
    {
        if (_timeLength + part.Length > _timeCharacters.Length)
            Array.Resize(ref _timeCharacters, (_timeLength + part.Length) * 2);
        part.CopyTo(0, _timeCharacters, _timeLength, part.Length);
        _timeLength += part.Length;
    }

    public void PauseButton()
    {
        if (pausepanel != null) pausepanel.SetActive(true);
        Time.timeScale = 0f;
        AudioListener.volume = 0f;
    }

    public void ResumeButton()
    {
        if (pausepanel != null) pausepanel.SetActive(false);
        Time.timeScale = 1f;
        AudioListener.volume = 1f;
    }

    public void RestartButton()
    {
        Time.timeScale = 1f;
        AudioListener.volume = 1f;
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }

    public void QuitButton()
    {
        Time.timeScale = 1f;
        AudioListener.volume = 1f;
        SceneManager.LoadScene(GameScenes.Menu);
        if (LoadingPage.instance != null) LoadingPage.instance.LoadLevel(GameScenes.Menu);
        // A video without reward on the way out.
        if (AdsManager.instance != null) AdsManager.instance.ShowRewardedAd(false);
    }
}
