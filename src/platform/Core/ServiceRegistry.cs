namespace KnifeOrbit.Platform;

/// <summary>Host-provided services (store, analytics, reports, physics queries) by type.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = [];

    public void Set<T>(T service)
        where T : class => services[typeof(T)] = service;

    public T Get<T>()
        where T : class =>
        services.TryGetValue(typeof(T), out var s) ? (T)s
            : throw new InvalidOperationException($"The host provides no {typeof(T).Name}.");

    public T? Find<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
