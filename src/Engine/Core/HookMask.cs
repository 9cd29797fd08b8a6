/*
 * One bit per hook kind, with Trigger covering both enter and exit.
 */
namespace TowerRunner.Engine.Core;

[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Trigger = 8,
    Pause = 16,
}
