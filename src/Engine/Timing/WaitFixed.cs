/*
 * Carries no data: the scheduler's step recognises this yielded marker by type alone.
 */
namespace TowerRunner.Engine.Timing;

internal sealed class WaitFixed;
