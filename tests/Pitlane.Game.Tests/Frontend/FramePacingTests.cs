/*
 * Checks the cap and vsync pair that PlayerSettings.FramePacing returns for a given fixed step.
 */
namespace Pitlane.Game.Tests.Frontend;

using Pitlane.Game.Settings;

public class FramePacingTests
{
    [Theory]
    [InlineData(0f, 30, false, 30, false)]
    [InlineData(0f, 120, true, 120, true)]
    [InlineData(0f, 0, false, 0, false)]
    [InlineData(1f / 60f, 30, true, 0, false)]   // --fixed-dt wins: uncapped, no vsync
    public void TheCapIsThePlayersUnlessAFixedStepIsAsked(float fixedDt, int cap, bool vsync, int wantCap, bool wantVsync)
    {
        // The settings are static and outlive the test, so Open(null) sits in a finally and runs
        // even when the assertion fails.
        PlayerSettings.frameCap = cap;
        PlayerSettings.vsync = vsync;
        try { Assert.Equal((wantCap, wantVsync), PlayerSettings.FramePacing(fixedDt)); }
        finally { PlayerSettings.Open(null); }
    }
}
