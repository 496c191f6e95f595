/*
 * Tests tweens that change colours and float properties, on materials and on components that
 * implement IColorTarget. Each test starts tweens through the clock's Tweens or the target's
 * extension methods, advances time with Run, and compares the values part way and at the end.
 * Times and values are mostly binary fractions, which lets many checks use exact equality.
 */
namespace DipDye.Platform.Tests.Tweens;

public class ColorTweenTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no tween or logged error carries
    /// over.
    /// </summary>
    private readonly TweenClock _clock = new();

    private sealed class Graphic : Component, IColorTarget
    {
        public Color color { get; set; } = new(0.2f, 0.4f, 0.6f, 1f);
    }

    [Fact]
    public void MaterialFadeChangesOnlyAlphaOfTheNamedProperty()
    {
        var star = new Material();
        star.SetColor("_Color", new Color(1f, 0.5f, 0f, 1f));
        star.SetColor("_TintColor", Color.red);
        _clock.Tweens.FadeTo(star, 0f, 0.25f).WithEase(Ease.Linear).WithId("levelController");
        _clock.Run(0.125f);
        // Half of the 0.25 seconds has passed, so alpha went from 1 to 0.5 while red, green and
        // blue kept their values.
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.5f), star.color);
        _clock.Run(0.125f);
        Assert.Equal(0f, star.color.a);
        Assert.Equal(Color.red, star.GetColor("_TintColor"));
    }

    [Fact]
    public void MaterialColorAndFloatPropertiesTween()
    {
        var piece = new Material();
        piece.SetFloat("_ColorLerp", 1f);
        // "_LerpColor" is never set, so reaching 0.5 half way to black shows that an unset colour
        // starts as white.
        _clock.Tweens.ColorTo(piece, Color.black, 0.25f, "_LerpColor").WithEase(Ease.Linear);
        _clock.Tweens.FloatTo(piece, "_ColorLerp", 0f, 0.25f).WithEase(Ease.Linear);
        _clock.Run(0.125f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), piece.GetColor("_LerpColor"));
        Assert.Equal(0.5f, piece.GetFloat("_ColorLerp"));
        // Both tweens have the material as their target, so one call ends both and moves the float
        // from 0.5 to its end of 0.
        Assert.Equal(2, _clock.Tweens.Kill(piece, complete: true));
        Assert.Equal(0f, piece.GetFloat("_ColorLerp"));
    }

    [Fact]
    public void MissingMaterialLogsAndStillCompletes()
    {
        bool done = false;
        // Callers may wait for the completion, so a missing target must not swallow it.
        _clock.Tweens.FadeTo(null, 0f, 0.25f).OnComplete(() => done = true);
        _clock.Run(0.25f);
        Assert.True(done);
        Assert.Single(_clock.Errors);
    }

    [Fact]
    public void ColorTargetFadeKeepsTheTintAndColorToChangesAll()
    {
        var graphic = _clock.Engine.Create("flash").AddComponent<Graphic>();
        _clock.Tweens.Sequence()
            .Append(graphic.FadeTo(0f, 0.25f).WithEase(Ease.Linear))
            .Append(graphic.ColorTo(Color.white, 0.25f).WithEase(Ease.Linear));
        _clock.Run(0.25f);
        // The first child has just finished: only alpha moved, and the second child starts from
        // this colour.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), graphic.color);
        Assert.True(_clock.Tweens.Kill(graphic) == 0, "nested tweens are controlled by their sequence");
        _clock.Run(0.25f);
        Assert.Equal(Color.white, graphic.color);
    }
}
