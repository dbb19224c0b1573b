namespace Host.UI;

/// <summary>
/// What layout files may name: handlers that buttons and other elements call, and the app's own component types.
/// A handler is an <see cref="Action"/> (called without a value), an <see cref="Action{T}"/> of string (called with
/// the layout's argument, or with the element's text value when there is none) or of the element's value type.
/// </summary>
public sealed class UiHandlerRegistry
{
    private readonly Dictionary<string, Delegate> _handlers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<Component>> _components = new(StringComparer.Ordinal);

    public UiHandlerRegistry Add(string name, Action handler) => AddDelegate(name, handler);

    public UiHandlerRegistry Add<T>(string name, Action<T> handler) => AddDelegate(name, handler);

    /// <summary>Lets layouts add components of type <typeparamref name="T"/> by its class name.</summary>
    public UiHandlerRegistry AddComponent<T>() where T : Component, new()
    {
        _components[typeof(T).Name] = static () => new T();
        return this;
    }

    public bool Contains(string name) => _handlers.ContainsKey(name);

    internal bool TryGetHandler(string name, out Delegate handler) => _handlers.TryGetValue(name, out handler!);

    internal bool TryCreateComponent(string type, out Component component)
    {
        if (_components.TryGetValue(type, out var make))
        {
            component = make();
            return true;
        }
        component = null!;
        return false;
    }

    private UiHandlerRegistry AddDelegate(string name, Delegate handler)
    {
        if (!_handlers.TryAdd(name, handler))
            throw new ArgumentException($"the handler '{name}' is registered twice", nameof(name));
        return this;
    }
}
