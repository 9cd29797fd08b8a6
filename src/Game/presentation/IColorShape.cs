namespace TowerRunner.Game.Presentation;

/// <summary>Something that draws a colour's shape and can hide it.</summary>
public interface IColorShape
{
    void ShowShape(bool on);
}
