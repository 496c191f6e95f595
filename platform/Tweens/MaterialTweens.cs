/*
 * Builds tweens that read and write one material property through a getter and setter handed to
 * the runner, with the material as target. A null material is logged as an error and answered with
 * a tween over a captured local, so the caller still gets something to chain on.
 */
namespace DipDye.Platform;

/// <summary>Tweens of material properties; the material is the tween's target.</summary>
public static class MaterialTweens
{
    public static ColorTween ColorTo(this TweenRunner runner, Material? material, Color end, float duration, string property = Material.ColorProperty)
    {
        if (material is null)
        {
            runner.Engine.Console.LogError($"Colour tween of '{property}' on a missing material: nothing to animate.");
            // Starts at the end value, so the tween lasts its full duration without touching a
            // material; it gets no target.
            var stand = end;
            return runner.To(() => stand, c => stand = c, end, duration);
        }
        return runner.To(() => material.GetColor(property), c => material.SetColor(property, c), end, duration).WithTarget(material);
    }

    /// <summary>Tweens only the alpha of the colour <paramref name="property"/>.</summary>
    public static FloatTween FadeTo(this TweenRunner runner, Material? material, float alpha, float duration, string property = Material.ColorProperty)
    {
        if (material is null)
        {
            runner.Engine.Console.LogError($"Fade of '{property}' on a missing material: nothing to animate.");
            return Idle(runner, alpha, duration);
        }
        // The setter rereads the colour on each write and replaces only alpha, so red, green and
        // blue set meanwhile by other code survive.
        return runner.To(
            () => material.GetColor(property).a,
            a => material.SetColor(property, material.GetColor(property).WithAlpha(a)),
            alpha,
            duration).WithTarget(material);
    }

    public static FloatTween FloatTo(this TweenRunner runner, Material? material, string property, float end, float duration)
    {
        if (material is null)
        {
            runner.Engine.Console.LogError($"Tween of '{property}' on a missing material: nothing to animate.");
            return Idle(runner, end, duration);
        }
        return runner.To(() => material.GetFloat(property), v => material.SetFloat(property, v), end, duration).WithTarget(material);
    }

    // Still a real tween, so callbacks and timing behave as the caller expects.
    private static FloatTween Idle(TweenRunner runner, float end, float duration)
    {
        // Both lambdas share this local: a fade to 0.5 reads 0.5 and heads for 0.5.
        float stand = end;
        return runner.To(() => stand, v => stand = v, end, duration);
    }
}
