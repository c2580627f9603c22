namespace Pitlane.Game.Tests.Window;

/// <summary>A test that opens a real window; skipped, with the reason shown, when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowRun.HasDisplay) Skip = "no display (DISPLAY unset)";
    }
}

/// <summary>A table-driven test that opens a real window; skipped when there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowRun.HasDisplay) Skip = "no display (DISPLAY unset)";
    }
}
