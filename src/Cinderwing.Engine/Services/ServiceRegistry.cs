namespace Cinderwing.Engine;

/// <summary>Platform services by type, supplied by the host (desktop or tests).</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public bool Has<T>() where T : class => _services.ContainsKey(typeof(T));

    /// <summary>Takes a service away (a demonstration's bot, once the player is back).</summary>
    public bool Remove<T>() where T : class => _services.Remove(typeof(T));
}
