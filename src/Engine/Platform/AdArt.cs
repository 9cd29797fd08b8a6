using TowerRunner.Engine.UI;

namespace TowerRunner.Engine.Platform;

/// <summary>The advert overlays' own pictures (the service stands in for a vendor's, so it brings its own art).</summary>
internal static class AdArt
{
    public static readonly Sprite Star = new("ad_star", IconShape.Star(0, 0, 48, 20));
    public static readonly Sprite Play = new("ad_play", IconShape.Triangle(-26, -40, -26, 40, 40, 0));
    public static readonly Sprite Close = new("ad_close", IconShape.Line(-30, -30, 30, 30, 14), IconShape.Line(-30, 30, 30, -30, 14));
}
