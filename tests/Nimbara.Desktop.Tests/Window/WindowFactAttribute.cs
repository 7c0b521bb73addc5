namespace Nimbara.Desktop.Tests.Window;

/// <summary>A test that opens the real window on a virtual screen; skipped where xvfb-run or xdotool is not installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowRun.ToolsPresent) Skip = "needs xvfb-run, xauth and xdotool (scripts/setup.sh installs them)";
    }

    /// <summary>One more tool the test runs on the virtual screen; the test is skipped without it.</summary>
    public string? Needs
    {
        get => null;
        init
        {
            if (Skip is null && value is not null && !WindowRun.OnPath(value)) Skip = $"needs {value} (scripts/setup.sh installs it)";
        }
    }
}
