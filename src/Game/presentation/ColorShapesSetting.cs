using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// The player's choice to show the colour shapes (on unless switched off). It is a setting, not progress: it
/// lives in the settings store under its own key, apart from the game's progress keys, and like them it is
/// read afresh at each use. Changing it shows or hides every shape in the level at once.
/// </summary>
public static class ColorShapesSetting
{
    /// <summary>Store key: 1 = shapes shown (also when absent), 0 = hidden. Settings keys start with "settings.".</summary>
    public const string Key = "settings.colorShapes";

    /// <summary>Whether the colour shapes show.</summary>
    public static bool IsOn(Runtime runtime) => runtime.Store.GetInt(Key, 1) != 0;

    /// <summary>Stores the choice and applies it to every shape of the running level.</summary>
    public static void Set(Runtime runtime, bool on)
    {
        runtime.Store.SetInt(Key, on ? 1 : 0);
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

/// <summary>Something that draws a colour's shape and can hide it.</summary>
public interface IColorShape
{
    void ShowShape(bool on);
}
