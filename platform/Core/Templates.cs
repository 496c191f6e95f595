/*
 * Keeps object factories by name and runs them inside Lifecycle.Build, so nothing wakes until the
 * object is complete and parented. Within an enclosing build, waking waits for that one to end.
 */
namespace DipDye.Platform;

/// <summary>A named recipe for a scene object: the factory builds it, the engine wakes it once it is whole.</summary>
public sealed class Template(string name, Func<Engine, GameObject> build)
{
    public string Name { get; } = name;

    internal Func<Engine, GameObject> BuildFn { get; } = build;

    public override string ToString() => Name;
}

/// <summary>The template table. Instantiate builds under the lifecycle hold so Awake sees finished objects.</summary>
public sealed class Templates
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Template> _byName = new(StringComparer.Ordinal);

    internal Templates(Engine engine) => _engine = engine;

    public Template Register(string name, Func<Engine, GameObject> build)
    {
        var t = new Template(name, build);
        // Registering a name again replaces the entry; a Template obtained earlier still works
        // with the other Instantiate overload.
        _byName[name] = t;
        return t;
    }

    public Template? Get(string name) => _byName.GetValueOrDefault(name);

    public bool Contains(string name) => _byName.ContainsKey(name);

    public GameObject? Instantiate(string name, Transform? parent = null)
    {
        if (!_byName.TryGetValue(name, out var t))
        {
            _engine.Console.LogError($"Template '{name}' is not registered.");
            return null;
        }
        try
        {
            return Instantiate(t, parent);
        }
        catch (Exception ex)
        {
            // Build has already destroyed the partial objects. This overload logs and returns
            // null, while the one taking a Template lets the exception through.
            _engine.Console.LogException(ex, $"template '{name}'");
            return null;
        }
    }

    public GameObject Instantiate(Template template, Transform? parent = null) =>
        _engine.Lifecycle.Build(() =>
        {
            var go = template.BuildFn(_engine);
            if (parent is not null)
            {
                // Parented before the release, so Awake can find the parent. The factory's local
                // values are kept as offsets from it.
                go.transform.SetParent(parent, worldPositionStays: false);
            }
            return go;
        });
}
