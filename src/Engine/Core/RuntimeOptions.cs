/*
 * Holds the choices a Runtime is constructed with, init-only so they stay fixed afterwards;
 * HeadlessHost supplies defaults when given none.
 */
using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Storage;

namespace TowerRunner.Engine.Core;

public sealed class RuntimeOptions
{
    public ILog? Log { get; init; }
    public int Seed { get; init; } = 1;
    public ISettingsStore? Store { get; init; }
    public IAudioBackend? AudioBackend { get; init; }
    public bool RethrowErrors { get; init; }
    public bool Headless { get; init; } = true;
    /// <summary>
    /// Defaults repeat ScreenInfo's portrait constants, so change both together.
    /// </summary>
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
}
