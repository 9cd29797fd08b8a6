namespace TowerRunner.Game;

/// <summary>
/// The lifetime of a controller published in a class-wide field: its scene's. It publishes itself when it is
/// created and is cleared when it is destroyed, which every scene unload does to it, so a controller of a scene
/// that is gone can never be reached.
/// </summary>
public static class Singleton
{
    /// <summary>From the controller's OnDestroy: clears <paramref name="field"/> if it still holds <paramref name="unit"/> (a newer one stays).</summary>
    public static void Clear<T>(ref T field, T unit) where T : class
    {
        if (ReferenceEquals(field, unit)) field = null!;
    }
}
