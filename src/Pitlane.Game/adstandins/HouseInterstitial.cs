namespace Pitlane.Game.AdStandIns;

using Pitlane.Game.Platform;

/// <summary>An interstitial handle of the stand-in service: loads after a delay (or fails to), shows the house advert once.</summary>
public sealed class HouseInterstitial : IInterstitialAd
{
    private readonly AdvertStage _stage;
    private bool _loading, _loaded;

    public readonly string unitId;

    public HouseInterstitial(AdvertStage stage, string unitId)
    {
        _stage = stage;
        this.unitId = unitId;
    }

    /// <summary>The advert this handle put up, once shown.</summary>
    public HouseAdvert shown { get; private set; }

    public void Load(AdRequest request)
    {
        if (_loading || _loaded || shown != null) return;
        _loading = true;
        _stage.After(_stage.settings.loadSeconds, () =>
        {
            _loading = false;
            _loaded = !_stage.LoadFails();
        });
    }

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        if (!_loaded) return;
        var advert = new HouseAdvert(_stage);
        if (!_stage.Present(advert)) return;
        _loaded = false; // one show per handle
        shown = advert;
    }
}
