/*
 * Selects which test in the scheduler's pass decides that a waiting routine is due.
 */
namespace TowerRunner.Engine.Timing;

internal enum WaitKind { Frame, GameSeconds, RealSeconds, FixedStep, Routine }
