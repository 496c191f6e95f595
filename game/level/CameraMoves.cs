using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// The camera's moves around a level: home to where the level's framing puts it for this window (or to the pose
/// the scene started with), over to the basket while the finished egg flies into its place, and back.
/// </summary>
public sealed class CameraMoves
{
    public const string OldEggTweenId = "oldEgg";

    /// <summary>How long the egg flies and the camera turns to the basket.</summary>
    public const float FlightSeconds = 0.7f;

    private readonly TweenRunner _tweens;

    public Camera? camera;
    public Vector3 homePosition;
    public float homeFov;
    public Quaternion homeRotation = Quaternion.Identity;

    public CameraMoves(TweenRunner tweens) => _tweens = tweens;

    /// <summary>The framing on the camera, or none.</summary>
    public LevelFraming? Framing => camera?.GetComponent<LevelFraming>();

    /// <summary>Takes <paramref name="main"/> as the camera and its pose now as home until a framing says otherwise.</summary>
    public void Take(Camera? main)
    {
        camera = main;
        if (main is not null)
        {
            homePosition = main.transform.position;
            homeFov = main.fieldOfView;
            homeRotation = main.transform.rotation;
        }
    }

    /// <summary>Brings the camera home, gliding over <paramref name="time"/> seconds or at once; then <paramref name="arrived"/>.</summary>
    public void Home(bool tween, float time, Action arrived)
    {
        if (camera is not { } cam)
        {
            arrived();
            return;
        }
        var framing = Framing;
        if (framing is not null)
        {
            (homePosition, homeRotation) = framing.Home();
        }
        if (tween)
        {
            cam.transform.MoveTo(homePosition, time).OnComplete(() =>
            {
                framing?.Hold();
                arrived();
            });
            _tweens.To(() => cam.fieldOfView, f => cam.fieldOfView = f, homeFov, time).WithTarget(cam);
            cam.transform.RotateTo(Rotation.ToEuler(homeRotation), time);
            return;
        }
        cam.transform.position = homePosition;
        cam.fieldOfView = homeFov;
        cam.transform.rotation = homeRotation;
        framing?.Hold();
        arrived();
    }

    /// <summary>
    /// The finished egg flies over into the basket's place <paramref name="slotIndex"/> while the camera turns to
    /// the basket, both in <see cref="FlightSeconds"/>.
    /// </summary>
    public void FlyToBasket(Transform egg, EggBasketController basket, int slotIndex)
    {
        var slot = basket.placeholders[slotIndex];
        if (camera is not null && basket.BasketCameraPlaceHolder is { } camPlace)
        {
            // The basket's place, moved back as far as this window needs to show the whole basket.
            var framing = Framing;
            framing?.Release();
            var (position, rotation) = framing?.BasketView(basket) ?? (camPlace.transform.position, camPlace.transform.rotation);
            camera.transform.MoveTo(position, FlightSeconds).WithEase(Ease.Linear);
            camera.transform.RotateTo(Rotation.ToEuler(rotation), FlightSeconds).WithEase(Ease.Linear);
        }
        var from = egg.position;
        var mid = (from + slot.position) / 2 + Vector3.UnitY * 2;
        egg.MoveAlongPath([mid, slot.position], FlightSeconds, 10).WithEase(Ease.Linear).WithId(OldEggTweenId);
    }
}
