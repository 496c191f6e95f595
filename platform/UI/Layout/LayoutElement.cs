using System.Numerics;

namespace DipDye.Platform;

/// <summary>
/// What a layout group may do with one child: the size it would like, the smallest it accepts and its share of
/// spare room. Without one a child asks for the size it had when the group first saw it, shrinks freely and takes no spare room.
/// </summary>
public sealed class LayoutElement : Component
{
    /// <summary>Canvas units; a negative axis asks for the child's first size on that axis.</summary>
    public Vector2 preferredSize { get; set; } = new(-1, -1);

    public Vector2 minSize { get; set; }

    /// <summary>Weights of the spare room along each axis; 0 takes none.</summary>
    public Vector2 flexibleSize { get; set; }

    /// <summary>
    /// The preferred width is that of the <see cref="Text"/> on the same object, as its font measures it (an amount beside
    /// its coin), or of the label stretched across it with the room beside that label (a button as wide as its word).
    /// </summary>
    public bool fitTextWidth { get; set; }

    /// <summary>Left alone by groups (a badge or an overlay placed by its own anchors).</summary>
    public bool ignoreLayout { get; set; }
}
