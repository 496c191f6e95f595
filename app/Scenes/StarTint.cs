using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>Colours the rating stars by the sprite they show: lit in gold, unlit in a soft grey.</summary>
public sealed class StarTint : Component
{
    public List<Image> stars = [];
    public Sprite? full;
    public Color lit = Color.white;
    public Color unlit = Color.white;

    protected override void LateUpdate()
    {
        foreach (var s in stars)
        {
            s.color = ReferenceEquals(s.sprite, full) ? lit : unlit;
        }
    }
}
