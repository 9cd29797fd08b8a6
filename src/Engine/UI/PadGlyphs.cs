namespace TowerRunner.Engine.UI;

/// <summary>What a prompt calls a gamepad button on a pad of a given layout, and a guess of the layout from the pad's name.</summary>
public static class PadGlyphs
{
    /// <summary>The button's label on a pad of <paramref name="layout"/> ("A" on an Xbox pad's South, "CROSS" on a PlayStation's).</summary>
    public static string Name(PadButton button, PadLayout layout) => (layout, button) switch
    {
        (PadLayout.Xbox, PadButton.South) => "A",
        (PadLayout.Xbox, PadButton.East) => "B",
        (PadLayout.Xbox, PadButton.West) => "X",
        (PadLayout.Xbox, PadButton.North) => "Y",
        (PadLayout.Xbox, PadButton.Start) => "MENU",
        (PadLayout.Xbox, PadButton.Back) => "VIEW",
        (PadLayout.PlayStation, PadButton.South) => "CROSS",
        (PadLayout.PlayStation, PadButton.East) => "CIRCLE",
        (PadLayout.PlayStation, PadButton.West) => "SQUARE",
        (PadLayout.PlayStation, PadButton.North) => "TRIANGLE",
        (PadLayout.PlayStation, PadButton.Start) => "OPTIONS",
        (PadLayout.PlayStation, PadButton.Back) => "SHARE",
        // A Nintendo pad has A on the right and B at the bottom.
        (PadLayout.Nintendo, PadButton.South) => "B",
        (PadLayout.Nintendo, PadButton.East) => "A",
        (PadLayout.Nintendo, PadButton.West) => "Y",
        (PadLayout.Nintendo, PadButton.North) => "X",
        (PadLayout.Nintendo, PadButton.Start) => "+",
        (PadLayout.Nintendo, PadButton.Back) => "-",
        (_, PadButton.DpadUp) => "D-PAD UP",
        (_, PadButton.DpadDown) => "D-PAD DOWN",
        (_, PadButton.DpadLeft) => "D-PAD LEFT",
        (_, PadButton.DpadRight) => "D-PAD RIGHT",
        (_, PadButton.LeftShoulder) => "LB",
        (_, PadButton.RightShoulder) => "RB",
        _ => button.ToString().ToUpperInvariant(),
    };

    /// <summary>The layout a pad's reported name suggests; Generic when the name says nothing known.</summary>
    public static PadLayout LayoutOf(string? padName)
    {
        var n = (padName ?? "").ToLowerInvariant();
        if (n.Contains("xbox") || n.Contains("x-box") || n.Contains("xinput") || n.Contains("microsoft")) return PadLayout.Xbox;
        if (n.Contains("playstation") || n.Contains("dualshock") || n.Contains("dualsense") || n.Contains("sony")
            || n.Contains("ps3") || n.Contains("ps4") || n.Contains("ps5")) return PadLayout.PlayStation;
        if (n.Contains("nintendo") || n.Contains("switch") || n.Contains("joy-con") || n.Contains("pro controller")) return PadLayout.Nintendo;
        return PadLayout.Generic;
    }
}
