/*
 * Turns parsed layouts into nodes and components, using reflection to set members by name.
 * LoadFile takes a result that ReadAhead started, or reads at once, and meets Load in Build.
 * BuildNode recurses through the elements, and AddComponent passes each member to SetMember, which
 * binds an event or converts a value. References to other elements are queued in the Context;
 * Build runs them when the whole tree stands and only then attaches the root to the parent.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Host.UI;

/// <summary>
/// Builds a UI tree from a layout file (JSON, described in docs/layouts.md) under a parent node and binds the
/// elements' events to named handlers. The tree is built and checked completely before it joins the parent's
/// world, so a bad file leaves the world untouched. Every error names the file, the element's path and the line.
/// </summary>
public static class LayoutLoader
{
    /// <summary>
    /// Looked up before the handler registry, so these names win over a registered component of the
    /// same name. Case matters here, unlike in member names.
    /// </summary>
    private static readonly Dictionary<string, Func<Component>> s_builtIn = new(StringComparer.Ordinal)
    {
        [nameof(Canvas)] = static () => new Canvas(),
        [nameof(UiImage)] = static () => new UiImage(),
        [nameof(UiLabel)] = static () => new UiLabel(),
        [nameof(UiButton)] = static () => new UiButton(),
        [nameof(UiSwitch)] = static () => new UiSwitch(),
        [nameof(UiSlider)] = static () => new UiSlider(),
        [nameof(UiTextInput)] = static () => new UiTextInput(),
        [nameof(UiRectMask)] = static () => new UiRectMask(),
        [nameof(UiView)] = static () => new UiView(),
        [nameof(UiEventSystem)] = static () => new UiEventSystem(),
        [nameof(RadialLayout)] = static () => new RadialLayout(),
        [nameof(RecyclingList)] = static () => new RecyclingList(),
    };

    /// <summary>
    /// Keyed by the path exactly as given, so a result is found only under the same spelling.
    /// LoadFile removes the entry, so a result serves one load and a later load reads the file
    /// again.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Task<LayoutJson>> s_readAhead = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts reading and parsing these layout files on worker threads, for a caller with other start-up work to do
    /// meanwhile; <see cref="LoadFile"/> then takes each one's result, its errors included.
    /// </summary>
    public static void ReadAhead(IEnumerable<string> paths)
    {
        foreach (var path in paths)
            s_readAhead.TryAdd(path, Task.Run(() => Read(path)));
    }

    /// <summary>Loads the layout file at <paramref name="path"/> under <paramref name="parent"/>; returns its root node.</summary>
    public static Node LoadFile(string path, Node parent, UiHandlerRegistry handlers) =>
        Build(s_readAhead.TryRemove(path, out var early) ? early.GetAwaiter().GetResult() : Read(path), parent, handlers, path);

    /// <summary>
    /// Runs on a worker thread when called from ReadAhead, so it must not touch nodes. An error
    /// stays in the task until GetResult in LoadFile rethrows it as the same LayoutException, not
    /// wrapped in an AggregateException.
    /// </summary>
    private static LayoutJson Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LayoutException($"{path}: cannot read the layout: {e.Message}", e);
        }
        return LayoutJson.Parse(text, path);
    }

    /// <summary>Loads layout text under <paramref name="parent"/>; <paramref name="source"/> names it in errors.</summary>
    public static Node Load(string json, Node parent, UiHandlerRegistry handlers, string source = "layout") =>
        Build(LayoutJson.Parse(json, source), parent, handlers, source);

    private static Node Build(LayoutJson doc, Node parent, UiHandlerRegistry handlers, string source)
    {
        var ctx = new Context(source, handlers);
        var root = BuildNode(doc, parent.Path, ctx);
        // References run in file order once every element exists, but before the root gets its
        // parent: a failure here leaves nothing attached, and ".." cannot climb out of the layout.
        foreach (var bind in ctx.References)
            bind();
        root.SetParent(parent, false);
        return root;
    }

    private sealed class Context(string source, UiHandlerRegistry handlers)
    {
        public readonly string Source = source;
        public readonly UiHandlerRegistry Handlers = handlers;
        public readonly List<Action> References = [];

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw" and the compiler
        /// sees that the path ends there.
        /// </summary>
        public LayoutException Error(string path, LayoutJson at, string message) =>
            new($"{Source}: {path}: {message} (line {at.Line})");
    }

    private static Node BuildNode(LayoutJson v, string parentPath, Context ctx)
    {
        if (v.Kind != JsonTokenType.StartObject)
            throw ctx.Error(parentPath, v, $"an element must be an object, not {v.Describe()}");
        // Fetched ahead of the loop because later errors need the path built from it. A missing
        // key gives a default pair, whose Value is null; of repeated names the first counts.
        var nameValue = v.Props!.FirstOrDefault(p => p.Key == "name").Value;
        if (nameValue is null || nameValue.Kind != JsonTokenType.String || string.IsNullOrEmpty(nameValue.Text))
            throw ctx.Error(parentPath + "/?", v, "the element has no \"name\"");
        var path = parentPath + "/" + nameValue.Text;
        var node = new Node(nameValue.Text);
        // Added before the loop, so "rect" and the components find it whatever order the file
        // uses.
        var rt = node.AddComponent<RectTransform>();
        var active = true;
        foreach (var (key, value) in v.Props!)
        {
            switch (key)
            {
                case "name":
                    break;
                case "active":
                    active = (bool)Convert(value, typeof(bool), path, "active", ctx)!;
                    break;
                case "scale":
                    node.LocalScale = (Vector3)Convert(value, typeof(Vector3), path, "scale", ctx)!;
                    break;
                case "rect":
                    ApplyRect(rt, value, path, ctx);
                    break;
                case "components":
                    foreach (var c in ListOf(value, path, key, ctx))
                        AddComponent(node, c, path, ctx);
                    break;
                case "children":
                    foreach (var c in ListOf(value, path, key, ctx))
                        BuildNode(c, path, ctx).SetParent(node, false);
                    break;
                default:
                    throw ctx.Error(path, value, $"unknown element property '{key}' (known: name, active, rect, scale, components, children)");
            }
        }
        // Applied once at the end, so components and children are in place when it takes effect,
        // wherever "active" stands in the file.
        node.SetActive(active);
        return node;
    }

    private static List<LayoutJson> ListOf(LayoutJson v, string path, string key, Context ctx) =>
        v.Kind == JsonTokenType.StartArray ? v.Items! : throw ctx.Error(path, v, $"'{key}' must be a list, not {v.Describe()}");

    /// <summary>
    /// Properties apply in file order and later ones overwrite. "stretch" also resets anchors and
    /// pivot, so a "pivot" of [0, 0] before it ends as (0.5, 0.5), while one after it stays.
    /// </summary>
    private static void ApplyRect(RectTransform rt, LayoutJson v, string path, Context ctx)
    {
        if (v.Kind != JsonTokenType.StartObject)
            throw ctx.Error(path, v, $"'rect' must be an object, not {v.Describe()}");
        foreach (var (key, value) in v.Props!)
        {
            // Converts only when a case calls it, so "stretch" is not checked as a pair of numbers
            // first.
            Vector2 Vec() => (Vector2)Convert(value, typeof(Vector2), path, "rect." + key, ctx)!;
            switch (key)
            {
                case "anchorMin": rt.AnchorMin = Vec(); break;
                case "anchorMax": rt.AnchorMax = Vec(); break;
                case "anchor": rt.AnchorMin = rt.AnchorMax = Vec(); break;
                case "pivot": rt.Pivot = Vec(); break;
                case "pos": rt.AnchoredPosition = Vec(); break;
                case "size": rt.SizeDelta = Vec(); break;
                case "stretch":
                    var insets = (float[])Convert(value, typeof(float[]), path, "rect.stretch", ctx)!;
                    // Convert accepts any length for float[], so the count is checked here. With
                    // [10, 20, 30, 40], Stretch sets the size delta to (-40, -60) and the anchored
                    // position to (-10, -10).
                    if (insets.Length != 4)
                        throw ctx.Error(path, value, "'rect.stretch' needs four insets [left, bottom, right, top]");
                    rt.Stretch(insets[0], insets[1], insets[2], insets[3]);
                    break;
                default:
                    throw ctx.Error(path, value, $"unknown rect property '{key}' (known: anchorMin, anchorMax, anchor, pivot, pos, size, stretch)");
            }
        }
    }

    private static void AddComponent(Node node, LayoutJson v, string path, Context ctx)
    {
        if (v.Kind != JsonTokenType.StartObject)
            throw ctx.Error(path, v, $"a component must be an object, not {v.Describe()}");
        var typeValue = v.Props!.FirstOrDefault(p => p.Key == "type").Value;
        if (typeValue is null || typeValue.Kind != JsonTokenType.String)
            throw ctx.Error(path, v, "the component has no \"type\"");
        var type = typeValue.Text!;
        Component component;
        if (s_builtIn.TryGetValue(type, out var make))
            component = make();
        else if (!ctx.Handlers.TryCreateComponent(type, out component))
            throw ctx.Error(path, typeValue, $"unknown component '{type}'");
        // Attached before its members are set, so setters run on a component that has a node, and
        // queued references can start from that node.
        node.AddComponent(component);
        foreach (var (key, value) in v.Props!)
        {
            if (key != "type")
                SetMember(component, key, value, path + ":" + type, ctx);
        }
    }

    /// <summary>
    /// Tries an event, then a settable property, then a field, on the component's run-time type, so
    /// a registered component needs no code here. Case is ignored: "wheelStep" sets
    /// RecyclingList.WheelStep, and "onValueChanged" binds its event.
    /// </summary>
    private static void SetMember(Component c, string key, LayoutJson value, string path, Context ctx)
    {
        var t = c.GetType();
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase;
        var ev = t.GetEvent(key, flags);
        if (ev is not null)
        {
            BindEvent(c, ev, value, path, ctx);
            return;
        }
        var prop = t.GetProperty(key, flags);
        // Indexers and properties without a public setter are passed over: "rowCount" on a
        // RecyclingList finds no field either and ends as an unknown property.
        if (prop is not null && prop.SetMethod is { IsPublic: true } && prop.GetIndexParameters().Length == 0)
        {
            SetValue(c, prop.PropertyType, x => prop.SetValue(c, x), value, path, key, ctx);
            return;
        }
        var field = t.GetField(key, flags);
        if (field is not null && !field.IsInitOnly)
        {
            SetValue(c, field.FieldType, x => field.SetValue(c, x), value, path, key, ctx);
            return;
        }
        throw ctx.Error(path, value, $"unknown property '{key}'");
    }

    /// <summary>
    /// The set delegate hides whether the target is a property or a field. Plain values are set at
    /// once and references later, so a reference setter runs after the component's other members
    /// are set, whatever the file order.
    /// </summary>
    private static void SetValue(Component c, Type type, Action<object?> set, LayoutJson value, string path, string key, Context ctx)
    {
        if (typeof(Component).IsAssignableFrom(type) || type == typeof(Node))
        {
            // references are resolved once the whole tree exists
            if (value.Kind != JsonTokenType.String)
                throw ctx.Error(path, value, $"'{key}' must be the path of an element, not {value.Describe()}");
            ctx.References.Add(() => set(Resolve(c.Node, value.Text!, type, path, key, value, ctx)));
            return;
        }
        set(Convert(value, type, path, key, ctx));
    }

    /// <summary>
    /// Walks from the component's own node: on /Menu/List, "../Title" goes up to Menu and down to
    /// its child Title. Empty parts are dropped, so a leading slash does not mean the root: "/Row"
    /// equals "Row".
    /// </summary>
    private static object Resolve(Node from, string refPath, Type type, string path, string key, LayoutJson at, Context ctx)
    {
        Node? n = from;
        foreach (var part in refPath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            n = part switch { "." => n, ".." => n?.Parent, _ => n?.FindChild(part) };
            if (n is null)
                break;
        }
        if (n is null)
            throw ctx.Error(path, at, $"'{key}': no element '{refPath}'");
        if (type == typeof(Node))
            return n;
        // The first component in the node's order that has the type or derives from it is taken.
        foreach (var comp in n.Components)
            if (type.IsInstanceOfType(comp))
                return comp;
        throw ctx.Error(path, at, $"'{key}': the element '{refPath}' has no {type.Name}");
    }

    /// <summary>
    /// Accepts a handler's name, or an object with "handler" and an optional "arg". The handler is
    /// looked up now, not queued, so it must be registered before the layout is loaded.
    /// </summary>
    private static void BindEvent(Component c, EventInfo ev, LayoutJson value, string path, Context ctx)
    {
        string name;
        string? arg = null;
        if (value.Kind == JsonTokenType.String)
            name = value.Text!;
        else if (value.Kind == JsonTokenType.StartObject && value.Props!.Any(p => p.Key == "handler"))
        {
            name = "";
            foreach (var (k, v) in value.Props!)
            {
                // A numeric argument is handed on as its written characters: 1.50 arrives as the
                // text "1.50".
                if (k == "handler" && v.Kind == JsonTokenType.String)
                    name = v.Text!;
                else if (k == "arg" && v.Kind is JsonTokenType.String or JsonTokenType.Number)
                    arg = v.Text;
                else
                    throw ctx.Error(path, v, $"'{ev.Name}': unexpected '{k}' ({v.Describe()}); write {{\"handler\": \"Name\", \"arg\": \"text\"}}");
            }
        }
        else
            throw ctx.Error(path, value, $"'{ev.Name}' must name a handler, not {value.Describe()}");
        if (!ctx.Handlers.TryGetHandler(name, out var handler))
            throw ctx.Error(path, value, $"'{ev.Name}': unknown handler '{name}'");
        var eventType = ev.EventHandlerType!;
        // A plain Action event has no value; an Action<Vector2>, such as
        // RecyclingList.OnValueChanged, gives Vector2.
        var valueType = eventType.IsGenericType ? eventType.GetGenericArguments()[0] : null;
        var bound = Adapt(handler, valueType, arg) ??
                    throw ctx.Error(path, value, $"'{ev.Name}': the handler '{name}' ({Signature(handler)}) does not fit the event ({(valueType is null ? "no value" : valueType.Name)}{(arg is null ? "" : ", argument")})");
        ev.AddEventHandler(c, bound);
    }

    /// <summary>The handler as a delegate of the event's type, or null when they do not fit.</summary>
    private static Delegate? Adapt(Delegate handler, Type? valueType, string? arg)
    {
        // Without an event value, a handler fits only if it takes nothing and no argument is
        // given, or takes a text and one is.
        if (valueType is null)
        {
            return handler switch
            {
                Action a when arg is null => a,
                Action<string> s when arg is not null => () => s(arg),
                _ => null,
            };
        }
        if (handler is Action plain && arg is null)
            return Wrap(valueType, plain);
        // The layout's fixed argument replaces the event's value, which is dropped.
        if (handler is Action<string> text && arg is not null)
            return Wrap(valueType, () => text(arg));
        // The types must match exactly: an Action<object> is refused for a string event, though C#
        // variance would allow it.
        if (arg is null && handler.GetType() == typeof(Action<>).MakeGenericType(valueType))
            return handler;
        return null;
    }

    /// <summary>
    /// The value type is known only at run time, so Ignore is closed over it by reflection to get a
    /// delegate of the event's exact type. The lookup finds only a non-public static method with
    /// that single name; making Ignore public or overloading it would break this.
    /// </summary>
    private static Delegate Wrap(Type valueType, Action a) =>
        (Delegate)typeof(LayoutLoader).GetMethod(nameof(Ignore), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(valueType).Invoke(null, [a])!;

    private static Action<T> Ignore<T>(Action a) => _ => a();

    private static string Signature(Delegate d)
    {
        var t = d.GetType();
        return t.IsGenericType ? $"takes {t.GetGenericArguments()[0].Name}" : "takes nothing";
    }

    /// <summary>
    /// The member's type picks the rule, not the JSON kind. The boxed result must have exactly that
    /// type, because callers unbox it or hand it to reflection. Null is returned only for a string.
    /// </summary>
    private static object? Convert(LayoutJson v, Type type, string path, string key, Context ctx)
    {
        LayoutException Bad(string want) => ctx.Error(path, v, $"'{key}' must be {want}, not {v.Describe()}");

        if (type == typeof(string))
            return v.Kind switch { JsonTokenType.String => v.Text, JsonTokenType.Null => null, _ => throw Bad("a text") };
        if (type == typeof(bool))
            return v.Kind switch { JsonTokenType.True => true, JsonTokenType.False => false, _ => throw Bad("true or false") };
        if (type == typeof(float) || type == typeof(double) || type == typeof(int))
        {
            if (v.Kind != JsonTokenType.Number)
                throw Bad("a number");
            // 3.0 is accepted as 3 and 3.5 is refused. The limit is the same on both sides, so
            // -2147483648 is refused too.
            if (type == typeof(int))
                return v.Number == Math.Floor(v.Number) && Math.Abs(v.Number) <= int.MaxValue ? (int)v.Number : throw Bad("a whole number");
            // The cast to object keeps the float boxed as a float; without it the conditional
            // would have type double, and setting a float member would fail.
            return type == typeof(float) ? (object)(float)v.Number : v.Number;
        }
        if (type.IsEnum)
        {
            // TryParse also accepts digits, such as "7"; IsDefined refuses them unless a member
            // has that value. Case is ignored.
            if (v.Kind == JsonTokenType.String && Enum.TryParse(type, v.Text, true, out var e) && Enum.IsDefined(type, e))
                return e;
            throw Bad("one of " + string.Join(", ", Enum.GetNames(type)));
        }
        if (type == typeof(Color))
        {
            if (v.Kind == JsonTokenType.String && Color.TryParseHex(v.Text, out var c))
                return c;
            throw Bad("a colour \"#rrggbb\" or \"#rrggbbaa\"");
        }
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(float[]))
        {
            // -1 stands for a float[] of any length; the count is checked only for the vectors,
            // which makes the indexing below valid.
            var n = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : -1;
            if (v.Kind != JsonTokenType.StartArray || v.Items!.Any(i => i.Kind != JsonTokenType.Number) || (n > 0 && v.Items!.Count != n))
                throw Bad(n > 0 ? $"a list of {n} numbers" : "a list of numbers");
            var f = v.Items!.Select(i => (float)i.Number).ToArray();
            return n switch { 2 => new Vector2(f[0], f[1]), 3 => new Vector3(f[0], f[1], f[2]), _ => f };
        }
        throw ctx.Error(path, v, $"'{key}' cannot be set from a layout (type {type.Name})");
    }
}
