using System.Numerics;

namespace TowerRunner.Game.Ghosts;

/// <summary>The runner at one moment of a try: seconds of play since the start, where it stood, which way it ran (radians about the up axis, 0 along +Z), its tower and fever.</summary>
public readonly record struct TraceSample(float Time, Vector3 Position, float Yaw, int Tower, bool Fever);
