namespace Udoriz.Engine;

/// <summary>
/// One instance per type, set by whoever starts a world (the program picks the real plug-ins, a
/// test its fakes). The engine itself never looks anything up here.
/// </summary>
public sealed class ServiceBag
{
    readonly Dictionary<Type, object> services = new();

    public void Set<T>(T service) where T : class => services[typeof(T)] = service;

    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    /// <summary>The instance of <typeparamref name="T"/>, made with its defaults on first use.</summary>
    public T GetOrAdd<T>() where T : class, new()
    {
        if (Get<T>() is { } s) return s;
        var made = new T();
        Set(made);
        return made;
    }

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} is installed in this world");
}
