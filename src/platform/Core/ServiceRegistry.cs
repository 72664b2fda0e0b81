namespace KnifeOrbit.Platform.Core;

/// <summary>Host-provided services (store, analytics, reports, physics queries) by type.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = [];

    public void Set<T>(T service)
        where T : class => services[typeof(T)] = service;

    /// <summary>Registers a service under its own type, known only at run time.</summary>
    public void Set(Type type, object service)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(service);
        services[type] = type.IsInstanceOfType(service) ? service
            : throw new ArgumentException($"A {service.GetType().Name} is not a {type.Name}.", nameof(service));
    }

    public T Get<T>()
        where T : class =>
        services.TryGetValue(typeof(T), out var s) ? (T)s
            : throw new InvalidOperationException($"The host provides no {typeof(T).Name}.");

    public T? Find<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
