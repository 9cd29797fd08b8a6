using System.Numerics;

namespace TowerRunner.Desktop;

/// <summary>
/// The 9:16 portrait view inside the window: as large as fits, centred, with bars on the other axis
/// when the window's shape differs. Pointer positions map through it.
/// </summary>
public readonly record struct PortraitView(int X, int Y, int Width, int Height)
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static PortraitView Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        // Wider than 9:16: full height, bars left and right; else full width, bars top and bottom.
        if (windowWidth * DefaultHeight > windowHeight * DefaultWidth)
        {
            int w = Math.Max(1, (int)MathF.Round(windowHeight * (float)DefaultWidth / DefaultHeight));
            return new PortraitView((windowWidth - w) / 2, 0, w, windowHeight);
        }
        int h = Math.Max(1, (int)MathF.Round(windowWidth * (float)DefaultHeight / DefaultWidth));
        return new PortraitView(0, (windowHeight - h) / 2, windowWidth, h);
    }

    /// <summary>A window pixel in view pixels (y down, origin at the view's top-left).</summary>
    public Vector2 ToView(Vector2 window) => new(window.X - X, window.Y - Y);

    /// <summary>A window pixel in pixels of the 540 × 960 portrait view, whatever size it is drawn at.</summary>
    public Vector2 ToPortrait(Vector2 window) =>
        new((window.X - X) * DefaultWidth / Math.Max(1, Width), (window.Y - Y) * DefaultHeight / Math.Max(1, Height));

    public bool Contains(Vector2 window) =>
        window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;
}
