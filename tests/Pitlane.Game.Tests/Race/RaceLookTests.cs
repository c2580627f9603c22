/*
 * Takes a snapshot of the shared render settings after a race opened directly, then after the same
 * race reached by way of the menu, and expects the two to match. The settings are static, so
 * whatever the menu writes there stays until the race sets its own.
 */
namespace Pitlane.Game.Tests.Race;

using Pitlane.Engine.Rendering;
using Pitlane.Game.Frontend;

/// <summary>A race looks the same however the player got there.</summary>
public class RaceLookTests : IDisposable
{
    private readonly Pitlane.Engine.Hosting.GameHost _host = RaceFixture.Host();

    public void Dispose() => _host.Dispose();

    private static (Color sky, Color horizon, bool fog, Color fogColor, float fogStart, float fogEnd, Color ambient) Look() =>
        (RenderSettings.skyColor, RenderSettings.horizonColor, RenderSettings.fog, RenderSettings.fogColor,
         RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.ambientLight);

    [Fact]
    public void ARaceEnteredFromTheMenuHasTheSkyAndFogOfARaceOpenedDirectly()
    {
        RaceFixture.Race(_host, 1, 1);
        var direct = Look();

        _host.LoadScene(GameScenes.Menu);
        _host.Frame(RaceFixture.Frame);
        // If the menu left the look unchanged, the last comparison would pass without proving
        // anything.
        Assert.NotEqual(direct, Look());

        RaceFixture.Race(_host, 1, 1);
        Assert.Equal(direct, Look());
    }
}
