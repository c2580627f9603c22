namespace Pitlane.Game.AdStandIns;

using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Input;
using Pitlane.Engine.Timing;
using Pitlane.Game.Ads;

/// <summary>
/// Where the desktop stand-in adverts appear: one full-screen advert at a time and any number of
/// banners, drawn with the game's own widgets on a canvas above everything else. It runs in real
/// time and holds game time (and the mixer) while a full-screen advert is up. The advert outlives
/// scene loads: its widgets belong to a scene, so they are built again in the next one.
/// </summary>
public sealed class AdvertStage : IEngineSystem
{
    public const int SortingOrder = 1000;

    private readonly List<(float due, Action action)> _timers = new();
    private readonly List<HouseBanner> _banners = new();
    private readonly Random _random;
    private StagedAdvert _current;
    // A full-screen advert asked for while a mouse button is down waits for it to be let go, so the
    // click in flight lands on the button it was pressed on instead of on the advert. (Keys act as
    // they go down, so none is ever in flight.)
    private StagedAdvert _waiting;
    private float _waitingSince;

    /// <summary>Longest real wait for a click in flight before an advert goes up anyway.</summary>
    public const float MaxInputWaitSeconds = 1f;
    private float _restoreTimeScale = 1f;
    private bool _restoreAudioPause;

    public readonly AdSettings settings;

    /// <summary>Real seconds since the stage started; timers run on it.</summary>
    public float clock { get; private set; }

    public AdvertStage(AdSettings settings, int seed)
    {
        this.settings = settings;
        _random = new Random(seed);
    }

    /// <summary>The full-screen advert on show, or null.</summary>
    public StagedAdvert current => _current;

    public IReadOnlyList<HouseBanner> banners => _banners;

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time.</summary>
    public void After(float seconds, Action action) => _timers.Add((clock + MathF.Max(0f, seconds), action));

    /// <summary>Draws whether a simulated load fails, by the configured chance.</summary>
    public bool LoadFails() => settings.failChance > 0f && _random.NextDouble() < settings.failChance;

    /// <summary>The advert asked for that waits for a click in flight to end, or null.</summary>
    public StagedAdvert waiting => _waiting;

    /// <summary>Puts a full-screen advert up, or queues it while a click is in flight; false when one is already showing or queued.</summary>
    public bool Present(StagedAdvert advert)
    {
        if (_current != null || _waiting != null) return false;
        if (PointerHeld)
        {
            _waiting = advert;
            _waitingSince = clock;
            return true;
        }
        Open(advert);
        return true;
    }

    private static bool PointerHeld => Input.GetMouseButton(0) || Input.GetMouseButton(1) || Input.GetMouseButton(2);

    private void Open(StagedAdvert advert)
    {
        _current = advert;
        _restoreTimeScale = Time.timeScale;
        _restoreAudioPause = AudioListener.pause;
        Time.timeScale = 0f;
        AudioListener.pause = true;
        advert.EnsureView();
    }

    /// <summary>Takes the advert down and gives the game its time back.</summary>
    internal void Dismiss(StagedAdvert advert)
    {
        if (_current != advert) return;
        _current = null;
        advert.RemoveView();
        Time.timeScale = _restoreTimeScale;
        AudioListener.pause = _restoreAudioPause;
    }

    internal void AddBanner(HouseBanner banner)
    {
        if (!_banners.Contains(banner)) _banners.Add(banner);
    }

    internal void RemoveBanner(HouseBanner banner) => _banners.Remove(banner);

    public void BeforeUpdate(Scene scene)
    {
        float dt = Time.unscaledDeltaTime;
        clock += dt;
        for (int i = 0; i < _timers.Count; i++)
        {
            if (_timers[i].due > clock) continue;
            var action = _timers[i].action;
            _timers.RemoveAt(i--);
            action();
        }
        for (int i = 0; i < _banners.Count; i++) _banners[i].EnsureView();
        if (_waiting != null && (!PointerHeld || clock - _waitingSince >= MaxInputWaitSeconds))
        {
            var next = _waiting;
            _waiting = null;
            Open(next);
        }
        if (_current == null) return;
        // Whatever the game set meanwhile (a scene's start, a resume) is what it gets back afterwards.
        if (Time.timeScale != 0f) { _restoreTimeScale = Time.timeScale; Time.timeScale = 0f; }
        _current.EnsureView();
        _current.Tick(dt);
    }
}
