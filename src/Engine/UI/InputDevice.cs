namespace TowerRunner.Engine.UI;

/// <summary>What the player last used: the prompts on screen follow it.</summary>
public enum InputDevice { Pointer, Keyboard, Pad }
