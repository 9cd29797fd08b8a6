namespace TowerRunner.Desktop.Tests;

/// <summary>A theory that needs a virtual X screen: skipped, with the reason, when xvfb-run is not installed.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (DesktopProgram.XvfbRun == null)
            Skip = "xvfb-run is not on PATH (install the xvfb package to run the windowed program under a virtual screen).";
    }
}
