namespace DipDye.Platform;

/// <summary>
/// Anything with a tintable colour, such as a canvas graphic. Components get <see cref="engine"/> for free,
/// so a graphic only has to expose its colour to gain <see cref="ColorTargetTweens"/>.
/// </summary>
public interface IColorTarget
{
    Color color { get; set; }

    Engine engine { get; }
}
