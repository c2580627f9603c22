namespace Pitlane.Game.Tests.Frontend;

using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Textures;
using Pitlane.Game.Frontend;
using Pitlane.Game.Scenes;

public class LoadingPageTests : IDisposable
{
    private const int From = 0, To = 1;
    private readonly GameHost _host;
    private LoadingPage _page;
    private int _pictureCount = 4;

    public LoadingPageTests()
    {
        _host = new GameHost(() =>
        {
            SceneManager.Register(From, "from", _ =>
            {
                _page = LoadingPageBuilder.Build();
                // Keep only the wanted number of pictures, as a designer with fewer pictures would.
                for (int i = _page.loadingPages.Count - 1; i >= _pictureCount; i--) _page.loadingPages.RemoveAt(i);
            });
            SceneManager.Register(To, "to", _ => new GameObject("arrived"));
        });
    }

    public void Dispose() => _host.Dispose();

    private void Open(int pictures = 4, float loadSeconds = 1f)
    {
        _pictureCount = pictures;
        SceneManager.backgroundLoadSeconds = loadSeconds;
        _host.LoadScene(From);
        _host.Frame(0.125f);
    }

    [Fact]
    public void PageIsTheLiveInstanceAndStaysHiddenUntilALoad()
    {
        Open();
        Assert.Same(_page, LoadingPage.instance);
        Assert.False(_page.loadingpanel.activeSelf);
        Assert.All(_page.loadingPages, p => Assert.False(p.activeSelf));
        _host.RunFrames(20, 0.125f);
        Assert.Equal(From, _host.activeScene.buildIndex);

        _host.LoadScene(To);
        Assert.True(LoadingPage.instance == null, "a page of an unloaded scene reads as absent");
    }

    // A 1 s load in frames of 1/8 s: the engine's progress climbs 0.1125 at the end of every frame up to
    // 0.9, which the bar shows as full; the routine reads it in the next frame. The last row is the
    // frame of the switch, so the widgets are read through references kept from before.
    [Theory]
    [InlineData(0, 0f, "0%")]
    [InlineData(2, 0.125f, "12.5%")]
    [InlineData(5, 0.5f, "50%")]
    [InlineData(9, 1f, "100%")]
    public void BarAndPercentageFollowTheLoad(int frames, float bar, string text)
    {
        Open();
        var (slider, label) = (_page.sliderBar, _page.Progresstext);
        LoadingPage.instance.LoadLevel(To);
        Assert.True(_page.loadingpanel.activeSelf);
        _host.RunFrames(frames, 0.125f);

        Assert.Equal(bar, slider.value, 5);
        Assert.Equal(text, label.text);
    }

    // Whatever float the load stands at, the text reads as a player expects: no float noise
    // ("77.70001%"), no digits past the tenth, and "100%" only once the bar is full.
    [Theory]
    [InlineData(0.7770001f, "77.7%")]
    [InlineData(0.4872193f, "48.7%")]
    [InlineData(0.99996f, "99.9%")]
    [InlineData(0.45f / 0.9f, "50%")]
    [InlineData(0.3f, "30%")]
    public void PercentageHasAtMostOneDecimal(float progress, string text)
    {
        Assert.Equal(text, LoadingPage.PercentText(progress));
        Assert.Same(LoadingPage.PercentText(progress), LoadingPage.PercentText(progress));
    }

    [Fact]
    public void SceneSwitchesByItselfOnceLoadedAndReplacesTheLoadingScreen()
    {
        Open();
        var panel = _page.loadingpanel;
        LoadingPage.instance.LoadLevel(To);
        Assert.True(_host.RunUntil(() => _host.activeScene.buildIndex == To, 2f, 0.125f));
        Assert.True(panel == null);
        Assert.NotNull(GameObject.Find("arrived"));
    }

    [Fact]
    public void WithoutThePercentageTheTextKeepsItsValueAndTheBarStillMoves()
    {
        Open();
        _page.isprogressRequired = false;
        _page.Progresstext.text = "kept";
        LoadingPage.instance.LoadLevel(To);
        _host.RunFrames(5, 0.125f);
        Assert.Equal("kept", _page.Progresstext.text);
        Assert.Equal(0.5f, _page.sliderBar.value, 5);
    }

    [Fact]
    public void OnePictureIsShownAndEveryPictureComesUp()
    {
        var seen = new HashSet<string>();
        for (int seed = 0; seed < 40; seed++)
        {
            GameRandom.InitState(seed);
            Open();
            LoadingPage.instance.LoadLevel(To);
            var shown = _page.loadingPages.Where(p => p.activeSelf).ToList();
            Assert.Single(shown);
            seen.Add(shown[0].name);
            // The page holds places only: the shown one gets its picture, the others stay unread.
            Assert.Same(LoadingPictures.Get(Array.IndexOf(LoadingPictures.Names, shown[0].name)), shown[0].GetComponent<Image>().texture);
            Assert.All(_page.loadingPages.Where(p => !p.activeSelf), p => Assert.Null(p.GetComponent<Image>().texture));
        }
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void WithOnePictureThatPictureIsAlwaysShown()
    {
        for (int seed = 0; seed < 5; seed++)
        {
            GameRandom.InitState(seed);
            Open(pictures: 1);
            LoadingPage.instance.LoadLevel(To);
            Assert.True(_page.loadingPages[0].activeSelf);
        }
    }

    [Fact]
    public void LoadFinishedAtOnceNeverWritesTheBar()
    {
        Open(loadSeconds: -1f);
        var bar = _page.sliderBar;
        var text = _page.Progresstext;
        LoadingPage.instance.LoadLevel(To);
        _host.RunFrames(3);
        Assert.Equal(To, _host.activeScene.buildIndex);
        Assert.Equal(0, bar.writeCount);
        Assert.Equal("0%", text.text);
    }

    [Fact]
    public void UnknownSceneIndexIsReportedAndNothingIsShown()
    {
        Open();
        using var log = new LogRecorder();
        LoadingPage.instance.LoadLevel(7);
        _host.RunFrames(3, 0.125f);
        Assert.Single(log.Errors);
        Assert.False(_page.loadingpanel.activeSelf);
        Assert.Equal(From, _host.activeScene.buildIndex);
    }

    [Fact]
    public void LoadingPicturesAreDistinctPaintedRaceScenes()
    {
        var pictures = LoadingPictures.All;
        Assert.InRange(pictures.Length, 3, 5);
        foreach (var p in pictures)
        {
            Assert.Equal((LoadingPictures.Width, LoadingPictures.Height), (p.width, p.height));
            // Not a flat fill: a painted scene has many colours.
            Assert.True(p.PixelSpan.ToArray().Select(c => (c.r, c.g, c.b)).Distinct().Count() > 50, p.name);
        }
        Assert.Equal(pictures.Length, pictures.Select(p => Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(p.PixelSpan)))).Distinct().Count());
    }

    /// <summary>Reads the bar and the text as each frame is drawn.</summary>
    private sealed class BarWatcher(Slider bar, Text text) : IFrameRenderer
    {
        public readonly List<(float bar, string text)> drawn = new();
        public void Draw(Scene scene) => drawn.Add((bar.value, text.text));
    }

    // The last picture of the loading screen before the new scene is a full bar, at any frame rate
    // and load time: the engine holds the finished load for a drawn frame before it switches.
    [Theory]
    [InlineData(0.6f, 1f / 60f)]
    [InlineData(0.6f, 1f / 144f)]
    [InlineData(0.6f, 0.07f)]
    [InlineData(0.6f, 1f / 3f)]
    [InlineData(1f, 0.125f)]
    [InlineData(0f, 1f / 60f)]
    public void BarIsFullInTheLastFrameDrawnBeforeTheSwitch(float loadSeconds, float dt)
    {
        Open(loadSeconds: loadSeconds);
        var watcher = new BarWatcher(_page.sliderBar, _page.Progresstext);
        LoadingPage.instance.LoadLevel(To);
        for (int i = 0; i < 200 && _host.activeScene.buildIndex == From; i++) _host.Frame(dt, watcher);
        Assert.Equal(To, _host.activeScene.buildIndex);
        var last = watcher.drawn[^1];
        Assert.Equal(1f, last.bar);
        Assert.Equal("100%", last.text);
    }
}
