/*
 * Builds the game's icons once, in static initialisers that run in textual order, and shares each
 * finished sprite through its field. An icon either lists its shapes inline or spreads in the
 * array of a private helper, which holds a body two icons share or a computed pattern. Joined
 * parts often overlap by a few units so that no seam shows. Coordinates have to stay within -50 to
 * 50 on both axes, stroke widths included.
 */
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using Shape = TowerRunner.Engine.UI.IconShape;

namespace TowerRunner.Game.Scene.Assets;

/// <summary>
/// Every picture of the game, drawn from shapes (it ships no image files): each on a 100 × 100 square around its
/// centre, y down, white (the coin its golds) times the image's colour.
/// </summary>
public static class GameIcons
{
    public static readonly Sprite SoundOn = new("sound_on", [.. Speaker(), Shape.Ring(6, 0, 16, 24, -50, 50, 16), Shape.Ring(6, 0, 32, 40, -50, 50, 16)]);
    public static readonly Sprite SoundOff = new("sound_off", [.. Speaker(), Shape.Line(14, -16, 42, 16, 8), Shape.Line(14, 16, 42, -16, 8)]);
    public static readonly Sprite VibrateOn = new("vibrate_on",
    [
        .. Phone(),
        Shape.Line(-30, -18, -30, 18, 6), Shape.Line(-42, -10, -42, 10, 6),
        Shape.Line(30, -18, 30, 18, 6), Shape.Line(42, -10, 42, 10, 6),
    ]);
    public static readonly Sprite VibrateOff = new("vibrate_off", [.. Phone(), Shape.Line(-36, -40, 36, 40, 8)]);

    /// <summary>
    /// Listed back to front: the gold disc of radius 38 leaves 8 units of the rim's 46 showing, and
    /// the thin ring and the bar lie on top.
    /// </summary>
    public static readonly Sprite Coin = new("coin",
        Shape.Circle(0, 0, 46).In(CoinRim),
        Shape.Circle(0, 0, 38).In(CoinGold),
        Shape.Ring(0, 0, 28, 32, 0, 360, 32).In(CoinRim),
        Shape.RoundedRect(-6, -18, 12, 36, 0.6f, 6).In(CoinShine));

    public static readonly Sprite Star = new("star", Shape.Star(0, 0, 48, 20));
    /// <summary>
    /// The shaft ends at x = 6 and the head starts at x = 4, a 2-unit overlap.
    /// </summary>
    public static readonly Sprite Arrow = new("arrow", Shape.Rect(-40, -12, 46, 24), Shape.Triangle(4, -34, 4, 34, 44, 0));
    public static readonly Sprite Pause = new("pause", Shape.RoundedRect(-30, -38, 22, 76, 0.3f, 4), Shape.RoundedRect(8, -38, 22, 76, 0.3f, 4));
    public static readonly Sprite Play = new("play", Shape.Triangle(-26, -40, -26, 40, 40, 0));
    public static readonly Sprite Heart = new("heart",
        Shape.Circle(-20, -14, 23), Shape.Circle(20, -14, 23), Shape.Triangle(-42, -6, 42, -6, 0, 40), Shape.Rect(-20, -14, 40, 12));
    public static readonly Sprite Lightning = new("lightning",
        Shape.Triangle(10, -46, -26, 6, 4, 6), Shape.Triangle(-4, -6, 26, -6, -10, 46), Shape.Triangle(10, -46, 4, 6, 26, -6), Shape.Triangle(-26, 6, -4, -6, 4, 6));
    public static readonly Sprite Shield = new("shield", Shape.RoundedRect(-36, -42, 72, 50, 0.3f, 6), Shape.Triangle(-36, 4, 36, 4, 0, 46));
    /// <summary>
    /// The circle's radius is half the stroke width, so it fills the elbow where the two strokes
    /// end.
    /// </summary>
    public static readonly Sprite Check = new("check", Shape.Line(-36, 2, -10, 28, 14), Shape.Line(-14, 28, 38, -28, 14), Shape.Circle(-12, 26, 7));
    public static readonly Sprite Close = new("close", Shape.Line(-30, -30, 30, 30, 14), Shape.Line(-30, 30, 30, -30, 14));
    /// <summary>
    /// The bars share a baseline at y = 42 (10 + 32, -14 + 56, -40 + 82); changing a height means
    /// moving its top too.
    /// </summary>
    public static readonly Sprite Chart = new("chart", Shape.Rect(-40, 10, 20, 32), Shape.Rect(-10, -14, 20, 56), Shape.Rect(20, -40, 20, 82));
    public static readonly Sprite Trophy = new("trophy",
        Shape.Ring(-26, -18, 10, 17, 0, 360, 20), Shape.Ring(26, -18, 10, 17, 0, 360, 20), // handles
        Shape.Rect(-28, -40, 56, 24), Shape.Sector(0, -16, 28, 0, 180, 20),               // cup
        Shape.Rect(-7, 10, 14, 18), Shape.RoundedRect(-26, 26, 52, 16, 0.3f, 4));         // stem and foot
    /// <summary>
    /// The teeth start at radius 24, inside the ring's outer 34, so they join it and leave the hole
    /// of radius 14 open.
    /// </summary>
    public static readonly Sprite Gear = new("gear", [.. GearTeeth(), Shape.Ring(0, 0, 14, 34, 0, 360, 32)]);

    /// <summary>The colour shapes that are not plain sprites: red's triangle and blue's square (green's is the
    /// circle, yellow's the star).</summary>
    public static readonly Sprite Triangle = new("triangle", Shape.Triangle(0, -46, -50, 38, 50, 38));
    public static readonly Sprite Square = new("square", Shape.Rect(-40, -40, 80, 80));
    public static readonly Sprite Circle = Sprite.Circle;

    /// <summary>
    /// These colours are computed on each read. As static fields down here they would still be
    /// unset when Coin's initialiser runs above.
    /// </summary>
    private static Color CoinGold => Color.FromBytes(255, 196, 40);
    private static Color CoinRim => Color.FromBytes(214, 140, 20);
    private static Color CoinShine => Color.FromBytes(255, 236, 140);

    /// <summary>
    /// The two triangles form the cone, 28 high at x = -24 and 68 high at x = 4.
    /// </summary>
    private static Shape[] Speaker() =>
        [Shape.Rect(-40, -14, 20, 28), Shape.Triangle(-24, -14, -24, 14, 4, -34), Shape.Triangle(-24, 14, 4, 34, 4, -34)];

    private static Shape[] Phone() => [Shape.RoundedOutline(-20, -36, 40, 72, 0.3f, 6, 6), Shape.Circle(0, 26, 4)];

    // Eight teeth from radius 24 to 46 round a ring with a hole.
    private static Shape[] GearTeeth() =>
        [.. Enumerable.Range(0, 8).Select(i => Shape.TurnedRect(0, 0, 18, 22, new Vector2(9, 46), i * 45f))];
}
