namespace Vessoria.Engine;

/// <summary>
/// The services a runtime carries that the engine itself does not know (adverts, the preferences store,
/// toasts): one instance per type, made on first use or set by the host.
/// </summary>
public sealed class ServiceRegistry(GameRuntime runtime)
{
    readonly Dictionary<Type, object> services = new();

    /// <summary>
    /// The service of type <typeparamref name="T"/>, made by <paramref name="create"/> from the runtime the first
    /// time. Pass a static lambda: read every frame, a capturing one would allocate each time.
    /// </summary>
    public T GetOrAdd<T>(Func<GameRuntime, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = create(runtime);
        services[typeof(T)] = made;
        return made;
    }

    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var found) ? (T)found : null;

    public void Set<T>(T service) where T : class => services[typeof(T)] = service;
}
