namespace DipDye.Platform;

/// <summary>A loaded set of root objects. Index −1 is the persistent scene of objects that survive loads.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = [];

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }

    public int buildIndex { get; }

    public bool isLoaded { get; internal set; }

    public IReadOnlyList<GameObject> GetRootGameObjects() => roots.Where(r => !r.isDead).ToList();

    public override string ToString() => $"{name} ({buildIndex})";
}
