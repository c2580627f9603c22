/*
 * Runs adverts in the menu as a player meets them: buttons are clicked, the house services load in
 * the background, and coins and captions are checked. The host and the helpers for opening,
 * clicking and reading stored values come from MenuScene. Loading takes 1 second, the close delay
 * 2 and a video 3, so the waits in the tests sit just around those times. Opening the menu already
 * counts as one step towards the next interstitial, which shifts the counts below.
 */
namespace Pitlane.Game.Tests.Ads;

using Pitlane.Engine.Core;
using Pitlane.Engine.Input;
using Pitlane.Engine.Timing;
using Pitlane.Engine.UI;
using Pitlane.Game.AdStandIns;
using Pitlane.Game.Ads;
using Pitlane.Game.Frontend;
using Pitlane.Game.Race;
using Pitlane.Game.Tests.Menu;

/// <summary>Adverts in the real menu with the house stand-ins, clicking what a player can click.</summary>
public class MenuAdsTests : MenuScene
{
    private const float Frame = 1f / 30f;
    /// <summary>
    /// Shared by the tests in this class, none of which changes it.
    /// </summary>
    private static readonly AdSettings Quick = new() { loadSeconds = 1f, closeDelaySeconds = 2f, videoSeconds = 3f };

    // Field initialisers run before the base constructor creates the host, which reads the settings.
    private readonly AdSettings _saved = Swap(Quick);

    /// <summary>
    /// Installs the new settings and hands back the old ones in one expression, which is what lets
    /// a field initialiser do the work.
    /// </summary>
    private static AdSettings Swap(AdSettings with)
    {
        var old = AdSettings.Current;
        AdSettings.Current = with;
        return old;
    }

    public override void Dispose()
    {
        // The host goes first, so it never runs with the restored settings.
        base.Dispose();
        AdSettings.Current = _saved;
    }

    private static Button AdvertClose() => EngineObject.FindObjectsOfType<Button>().SingleOrDefault(b => b.name == "Advert Close");

    private static bool AdvertUp => GameObject.Find("Advert") != null;

    /// <summary>
    /// Opening the menu moves the counter once: absent becomes 1, 2 becomes 3, and 3 wraps to 0
    /// with a try.
    /// </summary>
    [Theory]
    [InlineData(null, 1, false)]
    [InlineData(2, 3, false)]
    [InlineData(3, 0, true)]
    public void MenuStartTakesOneCadenceStep(int? stored, int after, bool tried)
    {
        if (stored.HasValue) Store(("adscheck", stored.Value));
        OpenMenu();
        Assert.Equal(after, Stored("adscheck"));
        // Nothing has loaded in the first frame, so the try can only say so.
        Assert.Equal(tried, log.Infos.Contains("Full screen ad not loaded"));
        Assert.False(AdvertUp);
    }

    [Fact]
    public void EveryFourthPanelChangeShowsAnInterstitialThatCanBeClosed()
    {
        OpenMenu();                       // step 1: the home panel
        host.RunSeconds(1.2f, Frame);     // the interstitial has loaded meanwhile
        Click("Garage Button");           // 2
        Click("Garage Panel Back");       // 3
        Assert.False(AdvertUp);
        Click("Control Button");          // 4: shows
        Assert.True(AdvertUp);
        Assert.Equal(0, Stored("adscheck"));
        Assert.Equal(0f, Time.timeScale);
        Assert.Null(AdvertClose());

        host.RunSeconds(2.1f, Frame);
        Assert.True(AdvertClose().Click());
        host.Frame(Frame);
        Assert.False(AdvertUp);
        Assert.Equal(1f, Time.timeScale);
        // The panel change that set off the advert was carried out underneath it, so closing the
        // advert reveals the panel asked for.
        Assert.Equal("CONTROL", menu.Topdetail.text);

        // The next one was requested at the show and is ready four changes later.
        Click("Control Panel Back");
        Click("Graphics Button");
        Click("Graphic Panel Back");
        Assert.False(AdvertUp);
        // The fourth change since the counter went back to 0, so the counter wraps again.
        Click("Garage Button");
        Assert.True(AdvertUp);
    }

    /// <summary>
    /// Waiting for a release keeps clicks intact, but it has a limit; otherwise holding the mouse
    /// button down would put the advert off for good.
    /// </summary>
    [Fact]
    public void AButtonHeldDownDoesNotHoldAnInterstitialBackForLong()
    {
        OpenMenu();
        host.RunSeconds(1.2f, Frame);
        Click("Garage Button");
        Click("Garage Panel Back");
        // The press is unrelated to the button clicked next; it only keeps the input busy.
        host.input.mousePosition = new System.Numerics.Vector2(900, 300);
        host.input.SetKey(KeyCode.Mouse0, true);
        Click("Control Button");
        Assert.False(AdvertUp);
        host.RunSeconds(AdvertStage.MaxInputWaitSeconds + 0.1f, Frame);
        Assert.True(AdvertUp);
        host.input.SetKey(KeyCode.Mouse0, false);
    }

    /// <summary>
    /// A click before anything has loaded is remembered: the caption changes at once, and the video
    /// starts later without a second click.
    /// </summary>
    [Fact]
    public void TheVideoButtonAnswersAtOnceWhileTheVideoLoadsAndPlaysItWhenReady()
    {
        OpenMenu();
        var caption = GameObject.Find("Reward Video Button").GetComponentInChildren<Text>();
        Click("Reward Video Button");    // the first frame: nothing has loaded yet
        Assert.Equal(RewardVideoButton.Loading, caption.text);
        Assert.False(AdvertUp);
        host.RunSeconds(1.2f, Frame);
        Assert.True(AdvertUp, "the video plays once it has loaded");
        // Once the video plays, the caption is back to its offer and no longer says it is loading.
        Assert.Equal("WATCH A VIDEO FOR 100 COINS", caption.text);
    }

    [Fact]
    public void RewardControlPlaysAVideoAndTheCoinLabelRisesByAHundredAtItsEnd()
    {
        OpenMenu();
        host.RunSeconds(1.2f, Frame);
        int before = Stored(DataFile.GoldCoin);
        Assert.Equal(before.ToString(), Label("Coin Text").text);

        Click("Reward Video Button");
        Assert.NotNull(GameObject.Find("Video Clip"));
        // 2.8 of 3 seconds, so nothing is paid yet. The next 0.3 pass the end, and the coins
        // arrive while the end card is still up.
        host.RunSeconds(2.8f, Frame);
        Assert.Equal(before, Stored(DataFile.GoldCoin));
        host.RunSeconds(0.3f, Frame);
        Assert.Equal(before + 100, Stored(DataFile.GoldCoin));
        Assert.Equal((before + 100).ToString(), Label("Coin Text").text);
        Assert.Contains("You have been rewarded with  100 coins", log.Infos);

        host.RunSeconds(VideoAdvert.EndCardSeconds + 0.2f, Frame);
        Assert.False(AdvertUp);
        Assert.Contains("Rewarded video has closed", log.Infos);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void RewardControlFallsBackToTheSecondServiceBeforeTheFirstHasLoaded()
    {
        OpenMenu();
        // Neither has loaded yet: both are asked, nothing plays and nothing is paid at once;
        // the button waits and plays the video once one has loaded.
        int before = Stored(DataFile.GoldCoin);
        Click("Reward Video Button");
        // This line is logged when the first service has no video and the request moves on to the
        // second.
        Assert.Contains("Detail access", log.Infos);
        Assert.False(AdvertUp);
        Assert.Equal(before, Stored(DataFile.GoldCoin));
        host.RunSeconds(1.2f, Frame);
        Assert.True(AdvertUp);
    }

    [Fact]
    public void PKeyInTheMenuPaysAfterTheSecondServicesVideo()
    {
        OpenMenu();
        host.RunSeconds(1.2f, Frame);
        int before = Stored(DataFile.GoldCoin);
        host.input.SetKey(KeyCode.P, true);
        host.Frame(Frame);
        host.input.SetKey(KeyCode.P, false);
        Assert.True(AdvertUp);
        // The whole course of the video: 3 seconds of playing, the end card and a little over.
        // This service pays through its result, hence the different log line.
        host.RunSeconds(3f + VideoAdvert.EndCardSeconds + 0.3f, Frame);
        Assert.Equal(before + 100, Stored(DataFile.GoldCoin));
        Assert.Contains("Reward Mention", log.Infos);
    }

    [Fact]
    public void FramesWithAVideoAndABannerUpAllocateNothing()
    {
        OpenMenu();
        host.RunSeconds(1.2f, Frame);
        AdsManager.instance.RequestBannerBottom();
        host.RunSeconds(1.2f, Frame);
        Click("Reward Video Button");
        // Gives the newly opened advert some frames to settle, so one-time allocations stay out of
        // the measurement.
        host.RunFrames(10, Frame);
        Assert.True(AdvertUp);

        // Counts this thread alone, so tests running in parallel do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 60 frames are 2 seconds. With the 10 before them that makes about 2.3, so the 3 second
        // video is still playing at the end.
        host.RunFrames(60, Frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Confirms that the advert, and then the banner, were still there; a count of 0 from an
        // empty screen would prove nothing.
        Assert.True(AdvertUp);
        Assert.NotNull(GameObject.Find("Banner Strip"));
        Assert.Equal(0, allocated);
    }
}
