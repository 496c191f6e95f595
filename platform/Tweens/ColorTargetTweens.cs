namespace DipDye.Platform;

/// <summary>Colour and fade tweens for anything that is an <see cref="IColorTarget"/>; it is the tween's target.</summary>
public static class ColorTargetTweens
{
    public static ColorTween ColorTo(this IColorTarget target, Color end, float duration) =>
        target.engine.Tweens.To(() => target.color, c => target.color = c, end, duration).WithTarget(target);

    /// <summary>Tweens the alpha only, leaving the colour's other channels to whoever else sets them.</summary>
    public static FloatTween FadeTo(this IColorTarget target, float alpha, float duration) =>
        target.engine.Tweens.To(() => target.color.a, a => target.color = target.color.WithAlpha(a), alpha, duration).WithTarget(target);
}
