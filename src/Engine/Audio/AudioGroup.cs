namespace TowerRunner.Engine.Audio;

/// <summary>Which of the player's two volume controls a source follows.</summary>
public enum AudioGroup
{
    Effects,
    Music,
}
