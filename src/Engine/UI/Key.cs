namespace TowerRunner.Engine.UI;

/// <summary>The keys the host passes on. New keys go at the end: recordings name them, never number them.</summary>
public enum Key { Space, Escape, Enter, F11, Left, Right, Up, Down, A, D, Tab, W, S, Q, LeftShift, RightShift, LeftControl, RightControl }
