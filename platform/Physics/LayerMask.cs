namespace DipDye.Platform;

/// <summary>A set of layers as a bit mask; converts to and from the plain int the ray casts take.</summary>
public readonly record struct LayerMask(int value)
{
    public static readonly LayerMask Everything = new(-1);

    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => (uint)layer < 32 && (value & (1 << layer)) != 0;

    public LayerMask With(int layer) => (uint)layer < 32 ? new LayerMask(value | (1 << layer)) : this;

    public LayerMask Without(int layer) => (uint)layer < 32 ? new LayerMask(value & ~(1 << layer)) : this;

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);
}
