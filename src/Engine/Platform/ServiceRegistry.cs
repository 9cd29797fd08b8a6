namespace TowerRunner.Engine.Platform;

/// <summary>Platform services by type (ads, analytics, attribution), set by the host before the scene loads.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public T Get<T>() where T : class =>
        _services.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"No {typeof(T).Name} service registered.");

    public T? TryGet<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Disposes every service that holds resources (the event files' writers), once each; they stay registered.</summary>
    public void DisposeAll()
    {
        foreach (var service in _services.Values.Distinct().OfType<IDisposable>()) service.Dispose();
    }
}
