namespace TowerRunner.Engine.Audio;

/// <summary>The shapes a <see cref="Synth"/> tone can have.</summary>
public enum Waveform { Sine, Triangle, Square, Saw, Pulse25 }
