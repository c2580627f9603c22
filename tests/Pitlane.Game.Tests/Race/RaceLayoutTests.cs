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

    private void Check(List<string> problems, string screen, int width, int height, float interfaceScale)
    {
        UILayout.SetWindow(width, height, interfaceScale);
        problems.AddRange(LayoutCheck.Problems(_host.activeScene, screen));
        UILayout.Reset();
    }
}
