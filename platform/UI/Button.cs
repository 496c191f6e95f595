namespace DipDye.Platform;

/// <summary>A tappable control: press it and release over it to fire <see cref="onClick"/>.</summary>
public sealed class Button : Selectable
{
    public UIEvent onClick { get; } = new();

    protected override void Press() => onClick.Invoke();
}
