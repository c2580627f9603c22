namespace Pitlane.Game.Tests.Race;

using Pitlane.Engine.Hosting;
using Pitlane.Engine.UI;
using Pitlane.Game.Tests.Menu;

/// <summary>The race display, the pause panel and the results at every window shape: each widget on the screen, no two buttons over each other.</summary>
public class RaceLayoutTests : IDisposable
{
    private readonly GameHost _host = RaceFixture.Host();

    public void Dispose() => _host.Dispose();

    [Theory]
    [MemberData(nameof(MenuLayoutTests.Windows), MemberType = typeof(MenuLayoutTests))]
    public void TheRaceScreensFitTheWindow(int width, int height, float interfaceScale)
    {
        var problems = new List<string>();
        foreach (int mode in new[] { 1, 3 })
        {
            var parts = RaceFixture.Race(_host, mode, 1);
            _host.RunSeconds(7f, RaceFixture.Frame);
            Check(problems, $"race mode {mode}", width, height, interfaceScale);
            parts.clock.PauseButton();
            _host.Frame(RaceFixture.Frame);
            Check(problems, $"pause mode {mode}", width, height, interfaceScale);
            parts.clock.ResumeButton();
            parts.results.GameOver();
            _host.RunSeconds(1f, RaceFixture.Frame);
            Check(problems, $"results mode {mode}", width, height, interfaceScale);
        }
        Assert.True(problems.Count == 0, $"{width}x{height} at {interfaceScale:P0}:\n" + string.Join("\n", problems));
    }

    // Above 100 % the race display grows as far as its pieces stay clear of each other; the goal
    // line at the start and a checkpoint's bonus float over it for a moment and must not make the
    // whole display shrink while they show.
    [Theory]
    [InlineData(1280, 720, 1.5f)]
    [InlineData(1024, 768, 1.25f)]
    public void TheRaceDisplayKeepsOneSizeWhileAnnouncementsComeAndGo(int width, int height, float interfaceScale)
    {
        RaceFixture.Race(_host, 3, 1);
        var list = new UIDrawList();
        float Growth()
        {
            UILayout.SetWindow(width, height, interfaceScale);
            list.Collect(_host.activeScene);
            float k = UILayout.grownScale;
            UILayout.Reset();
            return k;
        }
        _host.RunSeconds(1f, RaceFixture.Frame);
        Assert.NotNull(Pitlane.Engine.Core.GameObject.Find("Goal Panel"));
        float atStart = Growth();
        Assert.True(atStart > 1.2f, $"grown only {atStart:F3} at {interfaceScale:P0}");
        _host.RunSeconds(10f, RaceFixture.Frame);
        Assert.Null(Pitlane.Engine.Core.GameObject.Find("Goal Panel"));
        Assert.Equal(atStart, Growth(), 3);
        Pitlane.Engine.Core.EngineObject.FindObjectOfType<Pitlane.Game.Race.OnstartAwake>().PopUP(30);
        _host.Frame(RaceFixture.Frame);
        Assert.NotNull(Pitlane.Engine.Core.GameObject.Find("Checkpoint Popup"));
        Assert.Equal(atStart, Growth(), 3);
    }

    private void Check(List<string> problems, string screen, int width, int height, float interfaceScale)
    {
        UILayout.SetWindow(width, height, interfaceScale);
        problems.AddRange(LayoutCheck.Problems(_host.activeScene, screen));
        UILayout.Reset();
    }
}
