/*
 * Keys each object by the type argument of the call, not its runtime class, so a service set as an
 * interface is found only under that interface.
 */
namespace Quorrel.Engine;

/// <summary>One instance per type per device: the game state and the platform services live here.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = [];

    public void Set<T>(T service) where T : class => services[typeof(T)] = service;

    public T Get<T>() where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered on this device.");

    public T? TryGet<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// The factory runs only on a miss, and its result is registered after it returns, so code
    /// inside it cannot yet get that instance here.
    /// </summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (TryGet<T>() is { } existing) return existing;
        var created = create();
        Set(created);
        return created;
    }

    public void Remove<T>() where T : class => services.Remove(typeof(T));
}
