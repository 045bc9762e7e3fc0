/// <summary>
/// Service objects in order; an entry may be a lazy factory (<see cref="With{TService}"/>) that runs on the
/// first request for its type and is then replaced in place by what it made.
/// </summary>
public class Context : IContext
{
    private readonly List<object?> _services;

    private Context(IEnumerable<object>? services) => _services = services == null ? [] : [.. services];

    /// <summary>The process-wide context; none until set.</summary>
    public static IContext? Instance { get; set; }

    public static IContext Create() => new Context(null);

    public static IContext Create(IEnumerable<object>? services) => new Context(services);

    /// <summary>Marks <paramref name="creator"/> as a lazy factory entry for <see cref="Create(IEnumerable{object})"/> or <see cref="AddService"/>.</summary>
    public static object With<TService>(Func<IContext, TService> creator) where TService : class =>
        new Factory(typeof(TService), c => creator(c));

    /// <summary>The first entry that is a <typeparamref name="T"/>, running a factory for one when it comes first; none when nothing qualifies.</summary>
    public T? GetService<T>() where T : class
    {
        for (var i = 0; i < _services.Count; i++)
        {
            switch (_services[i])
            {
                case T service:
                    return service;
                case Factory factory when typeof(T).IsAssignableFrom(factory.Type):
                    var made = factory.Create(this);
                    _services[i] = made;
                    return made as T;
            }
        }
        return null;
    }

    public void AddService(object service)
    {
        ArgumentNullException.ThrowIfNull(service);
        _services.Add(service);
    }

    public void RemoveService(object service)
    {
        ArgumentNullException.ThrowIfNull(service);
        var index = _services.FindIndex(s => Equals(s, service));
        if (index >= 0) _services.RemoveAt(index);
    }

    /// <summary>Replaces the first entry that is a <typeparamref name="T"/> (a factory not yet run is left alone); adds nothing.</summary>
    public void ReplaceService<T>(T newService) where T : class
    {
        var index = _services.FindIndex(s => s is T);
        if (index >= 0) _services[index] = newService;
    }

    internal int Count => _services.Count;

    private sealed class Factory(Type type, Func<IContext, object?> create)
    {
        public Type Type { get; } = type;

        public object? Create(IContext context) => create(context);
    }
}
