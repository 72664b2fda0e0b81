namespace KnifeOrbit.Platform.Core;

/// <summary>Services by type: those hosts provide (store, analytics, reports), the installed systems, and a scene's one-of-a-kind components while they are active.</summary>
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

    /// <summary>Takes the service of its type away, if it is still the one registered.</summary>
    public void Remove<T>(T service)
        where T : class
    {
        if (services.TryGetValue(typeof(T), out var s) && ReferenceEquals(s, service))
        {
            services.Remove(typeof(T));
        }
    }
}
