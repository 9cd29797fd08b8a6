using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Presentation;

/// <summary>A scratch behaviour left on the scene; it does nothing at run time.</summary>
public sealed class JustExperiment : Behaviour
{
}
