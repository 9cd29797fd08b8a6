// STUB (owner: ui)
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Presentation;

public class LoadingEffect : Behaviour
{
    public List<Node> loadingGraphics = new();
}
