using DipDye.Platform;

namespace DipDye;

/// <summary>Keeps a plate readable under a label whose colour the game sets: a light plate under dark text, a dark one under light text.</summary>
public sealed class LabelPlate : Component
{
    public Text? label;
    public Image? plate;
    public Color forDarkText = Color.white;
    public Color forLightText = Color.black;

    protected override void LateUpdate()
    {
        if (label is null || plate is null)
        {
            return;
        }
        var c = label.color;
        bool dark = 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b < 0.5f;
        plate.color = dark ? forDarkText : forLightText;
    }
}
