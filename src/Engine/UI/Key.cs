namespace TowerRunner.Engine.UI;

public enum Key { Space, Escape, Enter, F11, Left, Right, Up, Down }
