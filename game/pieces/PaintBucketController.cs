/*
 * Runs one paint bucket from setup to finished dip. Init has to run before a tap: it stores the
 * resting scale and finds the level and egg; UpdateColor then paints the FillObject and CapObject
 * already known, which ResolveModel looks up. OnClickUp decides whether a tap counts, announces
 * the move to the level and hands over to StartDipAnimation, which schedules the whole dip at once
 * with delays counted from the tap. Two tween callbacks report back: EggDipped applies the paint,
 * then PaintAnimationComplete ends the move.
 */
using System.Collections;
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>One paint bucket: shows its colour, answers taps and dips the egg into its paint.</summary>
public sealed class PaintBucketController : Component, IClickable
{
    public bool isRoundedBucket;
    public EggController? eggController;
    public GameObject? EggPaintPosition;
    public GameObject? roundedBucket;
    public GameObject? normalBucket;
    public GameObject? FillObject;
    public GameObject? CapObject;
    public BucketColor bucketColor;
    public LevelController? levelController;
    public BucketType bucketType = BucketType.FullPaint;
    /// <summary>
    /// The bucket's resting local scale, which Init reads, so Init must not run while a scale tween
    /// is under way.
    /// </summary>
    public Vector3 initialScale = Vector3.One;
    public Material? originalMaterial;

    /// <summary>Picks the shown model and its "fill" and "cap", as the asset editor does; the other model is hidden.</summary>
    public void ResolveModel()
    {
        var shown = isRoundedBucket ? roundedBucket : normalBucket;
        roundedBucket?.SetActive(isRoundedBucket);
        normalBucket?.SetActive(!isRoundedBucket);
        // Without a shown model that has a child, FillObject and CapObject keep the values they
        // had.
        if (shown is null || shown.transform.childCount == 0)
        {
            return;
        }
        var body = shown.transform.GetChild(0);
        FillObject = body.Find("fill")?.gameObject;
        CapObject = body.Find("cap")?.gameObject;
    }

    public void Init(LevelController lc, BucketColor bucket)
    {
        initialScale = transform.localScale;
        levelController = lc;
        bucketColor = bucket;
        UpdateColor();
        // The egg may still be missing here; StartDipAnimation asks the level again before it
        // gives up.
        eggController = lc.eggController ?? lc.EggParent?.GetComponentInChildren<EggController>(true);
    }

    public void UpdateColor()
    {
        var paint = MaterialUtility.MaterialOf(bucketColor);
        if (FillObject?.GetComponentInChildren<MeshRenderer>(true) is { } fill)
        {
            fill.sharedMaterial = paint;
        }
        if (CapObject?.GetComponent<MeshRenderer>() is { } cap)
        {
            cap.material.color = paint.color.MakeBrighter();
        }
    }

    public void OnClickDown()
    {
        // Ends a scale tween still running from an earlier dip, so the next one starts from the
        // resting size.
        transform.KillTweens(complete: true);
        transform.localScale = initialScale;
    }

    public void OnClickUp()
    {
        var lc = levelController;
        if (lc is null || lc.isLevelComplete || lc.isAnimating)
        {
            return;
        }
        // In a tutorial or under a hint, a bucket out of turn refuses the tap and the move never
        // starts.
        if ((lc.isTutorial || lc.PlayHint) && !lc.IsMyTurn(this))
        {
            TapRefusal.Refuse(gameObject);
            return;
        }
        // Must come before StartDipAnimation, which can finish the move before it returns when
        // there is no egg or paint point.
        lc.PaintStarted(this);
        GameSettings.Haptic(engine, HapticType.LightImpact);
        engine.Sound.Play(GameSounds.Dip);
        StartDipAnimation();
    }

    public void StartDipAnimation()
    {
        eggController ??= levelController?.eggController;
        if (eggController is null || EggPaintPosition is null)
        {
            // Without an egg or a paint point there is nothing to dip; end the move so play goes on.
            Debug.LogError("Bucket " + bucketColor + " cannot dip: no egg or paint point");
            // Keeps the order of the animated path: the paint is applied before the move is
            // reported as finished.
            EggDipped();
            PaintAnimationComplete();
            return;
        }
        var model = GameSettings.model;
        // With m = 0.5, d = 0.2 and b = 0.5 the egg arrives at 0.5 s, is painted at 0.7, leaves at
        // 0.9 and is back at 1.4.
        float m = model.DipAnimationMoveTime, d = model.DipAnimationDipTime, b = model.DipAnimationMoveBackTime;
        var egg = eggController.transform;
        // Read before the egg moves, because the return path ends here.
        var e = egg.position;
        var p = EggPaintPosition.transform.position;
        float x = transform.position.X;
        // Halfway between egg and paint point, raised by 0.5 and pushed sideways in proportion to
        // the bucket's x: x = 3 adds 1.25, x = -1.5 takes off 0.625.
        var arc = (e + p) * 0.5f + Vector3.UnitY * 0.5f + Vector3.UnitX * x / 3f * 1.25f;

        egg.MoveAlongPath([arc, p], m).WithEase(Ease.Linear);
        StartRoutine(PlayEffects(m));
        StartRoutine(CreateDripParticleAfterSeconds(m));
        if (FillObject is { } fill)
        {
            // These are absolute z scales, not factors: 1.06 is reached 0.15 s after the egg
            // arrives, 0.9 another 0.15 s later.
            fill.transform.ScaleZTo(1.06f, 0.15f).WithEase(Ease.Linear).WithDelay(m);
            fill.transform.ScaleZTo(0.9f, 0.15f).WithEase(Ease.Linear).WithDelay(m + 0.15f);
        }
        transform.ScaleTo(transform.localScale * 1.05f, 0.1f).WithEase(Ease.Linear).WithDelay(m);
        transform.ScaleTo(initialScale, 0.1f).WithEase(Ease.Linear).WithDelay(m + 0.1f);
        egg.ScaleTo(initialScale, d).WithEase(Ease.Linear).WithDelay(m).OnComplete(EggDipped);
        // Starts one further d after EggDipped, so the egg already carries its new colour when it
        // rises.
        egg.MoveAlongPath([arc, e], b).WithEase(Ease.Linear).WithDelay(m + 2 * d).OnComplete(PaintAnimationComplete);
    }

    public void EggDipped() => levelController?.ApplyPaint(bucketType, bucketColor);

    public void PaintAnimationComplete() => levelController?.AnimationFinished(true);

    /// <summary>
    /// Counts back from the egg's arrival: a moveTime of 0.5 gives droplets at 0.2 s and the splash
    /// at 0.5 s. The splash meets the egg only if moveTime is at least 0.3.
    /// </summary>
    public IEnumerator PlayEffects(float moveTime)
    {
        var at = transform.position;
        var dropletAt = at + new Vector3(0.12f, 1.85f, -1.375f);
        var splashAt = at + new Vector3(0f, 1.35f, 0f);
        yield return new WaitForSeconds(moveTime - 0.3f);
        ParticleManager.existing?.CreateDropletEffect(transform, dropletAt, bucketColor);
        yield return new WaitForSeconds(0.3f);
        ParticleManager.existing?.CreateSplashEffect(transform, splashAt, bucketColor);
        engine.Sound.Play(GameSounds.Splash);
        yield return null;
    }

    /// <summary>
    /// The drips start 0.1 s before arrival and hang on the egg's transform, not the bucket's, so
    /// they travel with it.
    /// </summary>
    public IEnumerator CreateDripParticleAfterSeconds(float moveTime)
    {
        yield return new WaitForSeconds(moveTime - 0.1f);
        if (eggController is not null)
        {
            ParticleManager.existing?.CreatePaintDripEffect(eggController.transform, bucketColor);
        }
    }

    /// <summary>
    /// Stores the material before tinting. Pair each call with SetOriginalColor, since a second
    /// call overwrites originalMaterial with whatever the renderer wears by then.
    /// </summary>
    public void ChangeColor(Color c)
    {
        if (GetComponent<MeshRenderer>() is { } r)
        {
            originalMaterial = r.sharedMaterial;
            r.material.color = c;
        }
    }

    /// <summary>
    /// Needs an earlier ChangeColor, which is what fills originalMaterial in this class.
    /// </summary>
    public void SetOriginalColor()
    {
        if (GetComponent<MeshRenderer>() is { } r)
        {
            r.sharedMaterial = originalMaterial;
        }
    }
}
