namespace DipDye.Platform;

/// <summary>The 32 layer names of one game; the game names its own layers at start-up.</summary>
public sealed class LayerTable
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    private readonly string[] _names = new string[32];
    private readonly EngineConsole _console;

    internal LayerTable(EngineConsole console)
    {
        _console = console;
        _names[Default] = "Default";
        _names[IgnoreRaycast] = "Ignore Raycast";
        _names[UI] = "UI";
    }

    /// <summary>Names a layer (0..31); an empty name frees it.</summary>
    public LayerTable Set(int layer, string name)
    {
        if ((uint)layer >= 32)
        {
            _console.LogError($"Layer {layer} is out of range 0..31; '{name}' was not named.");
            return this;
        }
        _names[layer] = name;
        return this;
    }

    /// <summary>The layer's name, or "" when it has none.</summary>
    public string LayerToName(int layer) => (uint)layer < 32 ? _names[layer] ?? "" : "";

    /// <summary>The layer with this name, or −1 when there is none.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
        {
            if (_names[i] is { Length: > 0 } n && n == name)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The mask of the named layers; unknown names are reported and left out.</summary>
    public LayerMask GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = NameToLayer(name);
            if (layer < 0)
            {
                _console.LogWarning($"Layer '{name}' is not defined; it is left out of the mask.");
                continue;
            }
            mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }
}
