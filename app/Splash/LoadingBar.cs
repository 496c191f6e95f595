using System.Numerics;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>Grows the splash's progress fill and cycles the dots after "Loading".</summary>
public sealed class LoadingBar : Component
{
    public RectTransform? fill { get; set; }

    public Text? label { get; set; }

    /// <summary>The fill's width at 0 and at 1, in canvas units.</summary>
    public Vector2 widthRange { get; set; } = new(60, 600);

    /// <summary>0..1; left alone, it creeps up as if something were loading.</summary>
    public float progress { get; set; }

    public bool automatic { get; set; } = true;

    protected override void Update()
    {
        if (automatic)
        {
            progress = 0.92f * (1 - MathF.Exp(-Time.time / 1.4f));
        }
        if (fill is not null)
        {
            var s = fill.sizeDelta;
            fill.sizeDelta = new Vector2(widthRange.X + (widthRange.Y - widthRange.X) * Math.Clamp(progress, 0f, 1f), s.Y);
        }
        if (label is not null)
        {
            int dots = (int)(Time.unscaledTime * 2.5f) % 4;
            label.text = GameText.Get(GameText.Loading) + new string('.', dots) + new string(' ', 3 - dots);
        }
    }
}
