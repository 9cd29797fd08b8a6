using TowerRunner.Engine.Core;
using TowerRunner.Game.Flow;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// The player's choice to show the colour shapes (on unless switched off). It is a preference, not progress:
/// it lives in the settings store under its own key (<see cref="Prefs.colourShapes"/>), apart from the game's
/// progress keys, and is read afresh at each use. Changing it here shows or hides every shape in the level at once.
/// </summary>
public static class ColorShapesSetting
{
    /// <summary>Store key: 1 = shapes shown (also when absent), 0 = hidden.</summary>
    public const string Key = Prefs.colourShapes;

    /// <summary>Whether the colour shapes show.</summary>
    public static bool IsOn(Runtime runtime) => Prefs.ShapesOn(runtime.Store);

    /// <summary>Stores the choice and applies it to every shape of the running level.</summary>
    public static void Set(Runtime runtime, bool on)
    {
        Prefs.SetShapes(runtime.Store, on);
        foreach (var shape in runtime.FindComponents<IColorShape>()) shape.ShowShape(on);
    }

    /// <summary>Switches the shapes over; returns whether they now show.</summary>
    public static bool Toggle(Runtime runtime)
    {
        bool on = !IsOn(runtime);
        Set(runtime, on);
        return on;
    }
}
