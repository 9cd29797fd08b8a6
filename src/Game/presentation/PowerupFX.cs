using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Presentation;

/// <summary>Marks the fever pickup's effect object; it does nothing at run time.</summary>
public sealed class PowerupFX : Behaviour
{
}
