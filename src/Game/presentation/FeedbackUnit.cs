// STUB (owner: ui)
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Presentation;

public class FeedbackUnit : Behaviour
{
    public static FeedbackUnit instance = null!;

    public void ShowFeedback(string value) { _ = value; }
}
