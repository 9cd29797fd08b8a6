// STUB (owner: ui)
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Presentation;

public class CameraShake : Behaviour
{
    public static void Shake(float duration, float amount) { _ = duration; _ = amount; }
}
