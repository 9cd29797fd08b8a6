// STUB (owner: ui)
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Presentation;

public class DMGFX : Behaviour
{
    /// <summary>
    /// Null until something assigns it; `null!` only silences the compiler's nullable warning.
    /// </summary>
    public static DMGFX instance = null!;

    public void Go() { }
}
