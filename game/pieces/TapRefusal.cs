using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// A tap the turn rule refuses: the tapped piece gives a short sideways wobble, so the player sees the tap was
/// heard and not allowed, and <see cref="GameEventManager.OnTapRefused"/> tells whoever listens (a sound).
/// </summary>
public static class TapRefusal
{
    public const float Seconds = 0.35f;

    private const float Degrees = 12f;

    /// <summary>The shake's tween id for one shaken transform, so a second refusal restarts it instead of piling up.</summary>
    private sealed record ShakeOf(Transform shaken);

    /// <summary>Shakes <paramref name="shaken"/> (the tapped piece or the part of it that shows) and reports <paramref name="piece"/>.</summary>
    public static void Refuse(GameObject piece, Transform? shaken = null)
    {
        Shake(shaken ?? piece.transform);
        GameEventManager.TapRefused(piece);
    }

    /// <summary>The wobble alone: the egg gives it when it is finished and does not match.</summary>
    public static void Shake(Transform shaken)
    {
        var id = new ShakeOf(shaken);
        shaken.gameObject.engine.Tweens.Kill(id, complete: true);
        shaken.PunchRotation(new Vector3(0, 0, Degrees), Seconds, vibrato: 8, elasticity: 0.6f).WithId(id);
    }
}
