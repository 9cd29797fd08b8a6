using System.Globalization;

namespace TowerRunner.Game;

/// <summary>
/// The texts of the small whole numbers the screen shows while a level plays (the tower's height, the coins
/// of the run), made once: showing a new count makes no garbage. Larger or fractional values are formatted.
/// </summary>
public static class NumberText
{
    /// <summary>Counts below this have a ready text.</summary>
    public const int Ready = 1024;

    private static readonly string[] Texts = Make();

    private static string[] Make()
    {
        var texts = new string[Ready];
        for (int i = 0; i < Ready; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    /// <summary>Plain digits, as <c>int.ToString</c> with the invariant culture.</summary>
    public static string Of(int value) => (uint)value < Ready ? Texts[value] : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>As <see cref="Flow.StoredProgress.Format"/>: a whole number of plain digits.</summary>
    public static string Of(double value) =>
        value >= 0 && value < Ready && value == Math.Floor(value) ? Texts[(int)value] : Flow.StoredProgress.Format(value);
}
