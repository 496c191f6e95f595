using DipDye.Platform;

namespace KivoSdk;

/// <summary>
/// What the SDK keeps for one bound engine: its singletons and the state of its parts. Each binding starts
/// from a new one, so nothing of an earlier engine, or of another engine running beside it, leaks in.
/// </summary>
public sealed class KivoContext
{
    /// <summary>A part that stands for the device rather than for one binding: a new binding keeps it.</summary>
    internal interface IDevicePart;

    private readonly PartTable _parts = new();

    internal KivoContext(Engine? engine) => Engine = engine;

    /// <summary>The engine the SDK runs in; null before any binding.</summary>
    public Engine? Engine { get; }

    /// <summary>Set once the engine quits: no component singleton is created after that.</summary>
    internal bool Quitting { get; set; }

    /// <summary>
    /// The part of type <typeparamref name="T"/> of this binding, made by <paramref name="create"/> on first use.
    /// Concurrent first callers wait and get the same object.
    /// </summary>
    public T Part<T>(Func<T> create) where T : class => _parts.Get(create);

    /// <summary>The part of type <typeparamref name="T"/>, made with its parameterless constructor on first use.</summary>
    public T Part<T>() where T : class, new() => _parts.Get<T>();

    /// <summary>Takes over the parts of <paramref name="earlier"/> that were handed in for the device, not made by a binding.</summary>
    internal void KeepDeviceParts(KivoContext earlier) => _parts.Keep(earlier._parts, static part => part is IDevicePart);
}
