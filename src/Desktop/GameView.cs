using System.Numerics;
using TowerRunner.Engine.Core;

namespace TowerRunner.Desktop;

/// <summary>
/// Where the game's screen is drawn in the window, and how window pixels map to its game pixels
/// (<see cref="ScreenInfo"/>). Live, the game's screen takes the window's shape and fills it; a replay keeps the
/// shape it was recorded at, drawn as large as fits, centred, with bars on the other axis.
/// </summary>
public readonly record struct GameView(int X, int Y, int Width, int Height, int GameWidth, int GameHeight)
{
    /// <summary>The game's screen in the window's shape, filling it.</summary>
    public static GameView Fill(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        var (w, h) = ScreenInfo.ForWindow(windowWidth, windowHeight);
        return new GameView(0, 0, windowWidth, windowHeight, w, h);
    }

    /// <summary>A game screen of <paramref name="gameWidth"/> × <paramref name="gameHeight"/> as large as fits in the window, centred.</summary>
    public static GameView Fit(int windowWidth, int windowHeight, int gameWidth, int gameHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        gameWidth = Math.Max(1, gameWidth);
        gameHeight = Math.Max(1, gameHeight);
        // Wider than the game: full height, bars left and right; else full width, bars top and bottom.
        if ((long)windowWidth * gameHeight > (long)windowHeight * gameWidth)
        {
            int w = Math.Max(1, (int)MathF.Round(windowHeight * (float)gameWidth / gameHeight));
            return new GameView((windowWidth - w) / 2, 0, w, windowHeight, gameWidth, gameHeight);
        }
        int h = Math.Max(1, (int)MathF.Round(windowWidth * (float)gameHeight / gameWidth));
        return new GameView(0, (windowHeight - h) / 2, windowWidth, h, gameWidth, gameHeight);
    }

    /// <summary>The portrait in a window of its own size: what a host draws before it knows better.</summary>
    public static GameView Portrait => Fill(ScreenInfo.PortraitWidth, ScreenInfo.PortraitHeight);

    /// <summary>A window pixel in game pixels (y down, origin at the game screen's top-left), whatever size it is drawn at.</summary>
    public Vector2 ToGame(Vector2 window) =>
        new((window.X - X) * GameWidth / Math.Max(1, Width), (window.Y - Y) * GameHeight / Math.Max(1, Height));

    public bool Contains(Vector2 window) =>
        window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;
}
