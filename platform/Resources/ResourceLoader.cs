namespace DipDye.Platform;

/// <summary>Loads authored assets by resource path from the resources folder.</summary>
public sealed class ResourceLoader
{
    private readonly Engine _engine;

    internal ResourceLoader(Engine engine, string root)
    {
        _engine = engine;
        Root = root;
    }

    public string Root { get; }

    internal Engine Engine => _engine;
}
