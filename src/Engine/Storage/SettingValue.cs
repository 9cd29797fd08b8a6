namespace TowerRunner.Engine.Storage;

/// <summary>One stored value: a string when <see cref="Text"/> is set, else an integer. A struct so ints are not boxed.</summary>
internal readonly record struct SettingValue(int Int, string? Text)
{
    public bool IsText => Text is not null;

    public static SettingValue Of(int value) => new(value, null);

    public static SettingValue Of(string value) => new(0, value);

    public object Boxed => Text ?? (object)Int;
}
