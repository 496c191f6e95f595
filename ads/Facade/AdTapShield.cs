using System.Numerics;
using DipDye.Platform;

namespace Morva;

/// <summary>
/// A moment of blocked taps after an advert closes: the player's finger was aimed at the advert (its close
/// button, or a second tap on it), and that tap must not land on whatever game button lies below.
/// </summary>
public sealed class AdTapShield : Component
{
    /// <summary>How long after a close a tap still counts as meant for the advert.</summary>
    public const float Seconds = 0.35f;

    private float _until;

    /// <summary>Raises the shield over everything, or holds an existing one up for another <see cref="Seconds"/>.</summary>
    public static AdTapShield Raise(Engine engine)
    {
        var shield = engine.FindObjectOfType<AdTapShield>();
        if (shield is null || shield.isDestroyed)
        {
            var canvas = AdUi.Canvas(engine, "Advert Tap Shield", AdUi.OverlayOrder + 10);
            var cover = UiBuild.Panel(engine, "Cover", canvas.transform, new Color(0, 0, 0, 0));
            cover.rectTransform.Stretch();
            shield = canvas.gameObject.AddComponent<AdTapShield>();
        }
        shield._until = engine.Time.realtimeSinceStartup + Seconds;
        return shield;
    }

    protected override void Update()
    {
        if (Time.realtimeSinceStartup >= _until)
        {
            engine.Destroy(gameObject);
        }
    }
}
