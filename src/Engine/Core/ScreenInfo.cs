namespace TowerRunner.Engine.Core;

/// <summary>
/// The view as the game sees it, in game pixels: the 540 × 960 portrait at least, stretched along one side to the
/// window's shape (a landscape window is 960 high and wider; a window narrower than 9:16 is 540 wide and taller).
/// Pointer positions come in these pixels, whatever the window's real size; headless runs keep the portrait
/// unless told another shape.
/// </summary>
public sealed class ScreenInfo(int width, int height)
{
    /// <summary>The portrait view every shape grows from.</summary>
    public const int PortraitWidth = 540, PortraitHeight = 960;

    public int Width { get; set; } = width;
    public int Height { get; set; } = height;

    /// <summary>Width over height.</summary>
    public float Aspect => Math.Max(1, Width) / (float)Math.Max(1, Height);

    /// <summary>The game's view for a window of this shape: the portrait grown along one side to <paramref name="aspect"/> (width over height).</summary>
    public static (int Width, int Height) ForAspect(float aspect)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect)) return (PortraitWidth, PortraitHeight);
        if (aspect * PortraitHeight >= PortraitWidth)
            return (Math.Max(PortraitWidth, (int)MathF.Round(PortraitHeight * aspect)), PortraitHeight);
        return (PortraitWidth, Math.Max(PortraitHeight, (int)MathF.Round(PortraitWidth / aspect)));
    }

    /// <summary>The game's view for a window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static (int Width, int Height) ForWindow(int width, int height) =>
        ForAspect(Math.Max(1, width) / (float)Math.Max(1, height));
}
