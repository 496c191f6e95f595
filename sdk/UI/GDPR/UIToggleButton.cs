using DipDye.Platform;

namespace KivoSdk.UI.GDPR;

/// <summary>An on/off switch drawn by swapping its sprite (and tint).</summary>
public sealed class UIToggleButton : KivoBehaviour
{
    public Image? Base;
    public Sprite? TurnedOffSprite;
    public Sprite? TurnedOnSprite;
    public Color TurnedOffColor = new(0.78f, 0.78f, 0.8f);
    public Color TurnedOnColor = new(0.2f, 0.68f, 0.42f);

    /// <summary>The knob, moved to the row's end while on (the left in a language read from the right).</summary>
    public RectTransform? Knob;

    /// <summary>
    /// Writing this field directly does not redraw; call SetAppearance afterwards or go through
    /// SetState.
    /// </summary>
    public bool State;

    protected override void Awake() => SetAppearance();

    public void Toggle()
    {
        State = !State;
        SetAppearance();
    }

    public void SetState(bool state)
    {
        State = state;
        SetAppearance();
    }

    public void SetAppearance()
    {
        if (Base is not null)
        {
            Base.sprite = State ? TurnedOnSprite : TurnedOffSprite;
            Base.color = State ? TurnedOnColor : TurnedOffColor;
        }
        if (Knob is not null)
        {
            var p = Knob.anchoredPosition;
            // On, the knob at the end: the canvas puts the end at the left in a language read from the right.
            Knob.anchoredPosition = new System.Numerics.Vector2(MathF.Abs(p.X) * (State ? 1 : -1), p.Y);
        }
    }
}
