using System.Collections;
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>Runs one level: builds its pieces, records the moves, keeps the turn order and asks for the comparison.</summary>
public sealed class LevelController : Component
{
    /// <summary>
    /// Tags the star's fade and the egg's spin so KillTweens can stop both. The tag is a constant,
    /// so a kill reaches the tweens of every LevelController on the same engine.
    /// </summary>
    public const string TweenId = "levelController";

    public bool isLevelComplete;
    /// <summary>
    /// Holds off taps on the egg. PaintStarted, a stencil move and RemoveAllStencils raise it;
    /// AnimationFinished or the end of the removal lowers it.
    /// </summary>
    public bool isAnimating;
    public Level? currentLevel;
    public GameObject? PaintBucketParent;
    public GameObject? StencilParent;
    public GameObject? EggParent;
    public List<PaintBucketController> paintBuckets = [];
    public EggController? eggController;
    public PaintFiller? filler;
    public Collider? colliderToPaint;
    public StencilManager? stencilManager;
    public GameObject? star;
    public bool compareEgg;
    public bool isTutorial;
    public TutorialController? tutorialController;
    public List<Move> movesMade = [];
    public LevelManager? levelManager;
    public bool PlayHint;
    public bool keepRemoving;
    public bool isRemovingStencils;

    /// <summary>How far apart the buckets stand, as a share of the configured gap (a wide window spreads them).</summary>
    public float bucketSpread = 1f;

    /// <summary>When above zero, the outer buckets stand this far apart (centre to centre), however many there are.</summary>
    public float bucketRowWidth;

    /// <summary>Development shortcuts (Space passes the level); off unless the game was started with them.</summary>
    public bool devKeys;

    /// <summary>The share (0 to 1) of the egg that matched its goal at the last comparison.</summary>
    public float matchedShare;

    /// <summary>How many comparisons this level asked for (the demo and tests watch it).</summary>
    public int comparisonsAsked { get; private set; }

    /// <summary>
    /// Meant to run once per controller, as BuildBuckets adds to paintBuckets without clearing it.
    /// </summary>
    public void Init(Level level, LevelManager? lm)
    {
        levelManager = lm;
        currentLevel = level;
        isTutorial = level.isTutorial;

        PaintBucketParent ??= transform.Find("PaintBucketParent")?.gameObject;
        StencilParent ??= transform.Find("StencilParent")?.gameObject;
        EggParent ??= transform.Find("EggParent")?.gameObject;

        BuildBuckets(level);

        eggController = EggParent?.GetComponentInChildren<EggController>(true);
        if (eggController is null)
        {
            Debug.LogError("The level has no egg");
        }
        else
        {
            eggController.Init(this);
            if (eggController.GetComponentInChildren<MeshRenderer>(true)?.sharedMaterial is { } eggMaterial)
            {
                eggMaterial.color = Color.white;
            }
        }

        stencilManager ??= GetComponentInChildren<StencilManager>(true);
        stencilManager?.Init(this);

        // Comes after the buckets and the rack because GetNextMoveObject looks in both for the
        // object to point at. The count check guards Solution[0].
        if ((isTutorial || PlayHint) && level.Solution.Count > 0 && PrefabUtils.existing?.TutorialPrefab is { } tutorial)
        {
            tutorialController = engine.Instantiate(tutorial, transform).GetComponentInChildren<TutorialController>(true);
            tutorialController?.Init(this, PlayHint);
            tutorialController?.SetMaskPosition(GetNextMoveObject(), level.Solution[0].moveType);
        }

        StartRoutine(PaintBaseColor());
    }

    private void BuildBuckets(Level level)
    {
        var bucketTemplate = PrefabUtils.existing?.BucketPrefab;
        if (bucketTemplate is null || PaintBucketParent is null)
        {
            Debug.LogError("No bucket template or bucket parent: the level has no buckets");
            return;
        }
        foreach (var color in level.buckets)
        {
            var bucket = engine.Instantiate(bucketTemplate, PaintBucketParent.transform).GetComponent<PaintBucketController>();
            if (bucket is null)
            {
                Debug.LogError("The bucket template has no PaintBucketController");
                continue;
            }
            paintBuckets.Add(bucket);
            bucket.Init(this, color);
        }
        float gap = GameSettings.asset.gapBetweenBuckets * bucketSpread;
        if (bucketRowWidth > 0 && paintBuckets.Count > 1)
        {
            gap = MathF.Max(gap, bucketRowWidth / (paintBuckets.Count - 1));
        }
        PlaceBuckets(paintBuckets.Select(b => b.transform).ToList(), gap);
    }

    /// <summary>Where the bucket row stands in front of its parent.</summary>
    public const float BucketRowZ = -5.6f;

    /// <summary>The bucket row: centred on x, all at z −5.6, each keeping its height.</summary>
    public static void PlaceBuckets(IReadOnlyList<Transform> buckets, float gap)
    {
        int n = buckets.Count;
        for (int i = 0; i < n; i++)
        {
            var p = buckets[i].localPosition;
            buckets[i].localPosition = new Vector3(gap * i - (n - 1) * 0.5f * gap, p.Y, BucketRowZ);
        }
    }

    /// <summary>
    /// Calls PaintEgg directly, not ApplyPaint, so the base coat is not recorded as a move and the
    /// solution still starts at index 0.
    /// </summary>
    private IEnumerator PaintBaseColor()
    {
        yield return new WaitForEndOfFrame();
        PaintEgg(BucketColor.Egg);
    }

    public void LevelStarted() => tutorialController?.FadeIn();

    public void KillTweens() => engine.Tweens.Kill(TweenId);

    public void FadeOutStar()
    {
        if (star?.GetComponentInChildren<MeshRenderer>(true)?.sharedMaterial is { } m)
        {
            engine.Tweens.FadeTo(m, 0f, 0.1f).WithEase(Ease.Linear).WithId(TweenId);
        }
    }

    /// <summary>
    /// False once the solution is used up. GetBucketOrder finds the first bucket of a colour, so a
    /// solution must name the lowest index when a colour is repeated.
    /// </summary>
    public bool IsMyTurn(PaintBucketController bucket) =>
        NextMove() is { moveType: MoveType.Paint } m && currentLevel is not null && m.moveNumber == currentLevel.GetBucketOrder(bucket.bucketColor);

    public bool IsMyTurn(StencilController stencil) =>
        NextMove() is { moveType: MoveType.Stencil } m && currentLevel is not null && stencil.stencil is not null
        && m.moveNumber == currentLevel.GetStencilOrder(stencil.stencil);

    /// <summary>
    /// A tap on the bare egg (no stencil piece under it): takes off the stencil the next move of the solution takes off,
    /// through that stencil's own tap and so the same turn rule. Off the solution (free play only) it takes off the
    /// stencil put on last. A tap with nothing to take off, or that the turn rule refuses, shakes the egg.
    /// </summary>
    public void TapOnEgg(GameObject tapped)
    {
        if (isLevelComplete || isAnimating)
        {
            return;
        }
        var target = NextRemoval();
        if (target is null && !(isTutorial || PlayHint))
        {
            target = LastPutOn();
        }
        if (target is null)
        {
            TapRefusal.Refuse(tapped);
            return;
        }
        target.OnClickUp();
    }

    /// <summary>The rack stencil the next solution move takes off the egg, while the moves so far follow the solution.</summary>
    private StencilController? NextRemoval()
    {
        // The casts to uint test both ends at once: -1 becomes 4294967295 and fails against any
        // count.
        if (currentLevel is null || stencilManager is null || NextMove() is not { moveType: MoveType.Stencil } m
            || (uint)m.moveNumber >= (uint)stencilManager.stencils.Count)
        {
            return null;
        }
        for (int i = 0; i < movesMade.Count; i++)
        {
            if (movesMade[i] != currentLevel.Solution[i])
            {
                return null;
            }
        }
        // A stencil not on the egg means the next move puts it on. With the solution stencil 0,
        // paint 1, stencil 0, the start gives null because stencil 0 is still on the rack; after
        // two moves it is on the egg and is returned.
        var stencil = stencilManager.stencils[m.moveNumber];
        return stencil.IsStencilApplied ? stencil : null;
    }

    private StencilController? LastPutOn()
    {
        var on = eggController?.appliedStencils;
        if (on is not { Count: > 0 } || stencilManager is null)
        {
            return null;
        }
        int index = stencilManager.GetIndex(on[^1]);
        return index >= 0 ? stencilManager.stencils[index] : null;
    }

    /// <summary>
    /// Null with no level or no moves left: with three solution moves, two made gives Solution[2]
    /// and three made gives null.
    /// </summary>
    private Move? NextMove() =>
        currentLevel is not null && movesMade.Count < currentLevel.Solution.Count ? currentLevel.Solution[movesMade.Count] : null;

    // The bucket is part of the call's shape; any bucket's dip blocks taps alike.
    public void PaintStarted(PaintBucketController bucket)
    {
        _ = bucket;
        isAnimating = true;
    }

    public void ApplyPaint(BucketType bucketType, BucketColor bucketColor)
    {
        // The kind of bucket is accepted and not used: only its colour paints.
        _ = bucketType;
        eggController?.PaintEgg(bucketColor);
        movesMade.Add(new Move(MoveType.Paint, currentLevel?.GetBucketOrder(bucketColor) ?? -1));
        PaintEgg(bucketColor);
        GameEventManager.MoveMade(gameObject);
    }

    public void ApplyStencil(Stencil stencil)
    {
        GameSettings.Haptic(engine, HapticType.LightImpact);
        engine.Sound.Play(GameSounds.StencilOn);
        eggController?.SetStencil(stencil);
        stencilManager?.SetStencil(stencil);
        RecordStencilMove(stencil);
    }

    public void RemoveStencil(Stencil stencil)
    {
        GameSettings.Haptic(engine, HapticType.LightImpact);
        engine.Sound.Play(GameSounds.StencilOff);
        eggController?.RemoveStencil(stencil);
        stencilManager?.RemoveStencil(stencil);
        RecordStencilMove(stencil);
    }

    /// <summary>
    /// Serves both directions, so a stencil put on and taken off leaves two entries with the same
    /// number, and a solution must list it twice too. Without a level the number is -1.
    /// AnimationFinished must follow to lower isAnimating.
    /// </summary>
    private void RecordStencilMove(Stencil stencil)
    {
        movesMade.Add(new Move(MoveType.Stencil, currentLevel?.GetStencilOrder(stencil) ?? -1));
        isAnimating = true;
        GameEventManager.MoveMade(gameObject);
    }

    public void AnimationFinished(bool isPainted)
    {
        isAnimating = false;
        // With this setting on, compareEgg is not read: RemoveAllStencils makes the comparison
        // when its loop ends, and a finished stencil move needs nothing more.
        if (GameSettings.model.removeStencilsAfterPaint)
        {
            if (isPainted)
            {
                StartRoutine(RemoveAllStencils());
            }
            return;
        }
        if (compareEgg)
        {
            Debug.Log("Compared");
            CompareEggNew();
            compareEgg = false;
        }
    }

    public void KeepRemoving(bool isFromPaint) => keepRemoving = true;

    /// <summary>
    /// Takes stencils off one at a time in rack order, waiting for each, then compares. An egg with
    /// none on goes to the comparison after one frame.
    /// </summary>
    public IEnumerator RemoveAllStencils()
    {
        isRemovingStencils = true;
        isAnimating = true;
        yield return null;
        while (eggController is { appliedStencils.Count: > 0 })
        {
            var next = stencilManager?.stencils.FirstOrDefault(s => s.IsStencilApplied);
            if (next is null)
            {
                // The egg lists a stencil the rack does not hold; nothing could take it off.
                Debug.LogError("A stencil on the egg has no rack place; stopping the removal");
                break;
            }
            // Must be cleared before the call: if RemoveStencil ran the callback at once, clearing
            // afterwards would erase the signal and the wait would never end.
            keepRemoving = false;
            next.RemoveStencil(KeepRemoving);
            yield return new WaitUntil(() => keepRemoving);
            yield return null;
        }
        isRemovingStencils = false;
        isAnimating = false;
        Debug.Log("COMPARED");
        CompareEggNew();
    }

    public void CompareEggNew()
    {
        comparisonsAsked++;
        var calculator = levelManager?.pixelCalculator;
        if (calculator is null)
        {
            Debug.LogError("No pixel calculator to compare with");
            return;
        }
        calculator.CalculateNextFrame(this);
        // The calculator came from levelManager, so that is not null here. ComparisonPass reads
        // _CurrentTex from its material and draws again when the texture or its version changes.
        levelManager!.pixelCalculatorMaterial?.SetTexture("_CurrentTex", eggController?.PaintableTexture?.current);
    }

    public void ProcessFinished(bool isComplete)
    {
        if (isComplete)
        {
            LevelComplete();
        }
        else
        {
            Debug.Log("NOT COMPLETE");
            NotQuite();
        }
    }

    /// <summary>
    /// A finished egg that does not match answers: it wobbles, a "no" sounds and the display shows how much of it
    /// matched, beside the way to start the level over. Play goes on as before.
    /// </summary>
    private void NotQuite()
    {
        int percent = (int)MathF.Floor(Math.Clamp(matchedShare, 0f, 1f) * 100f);
        Debug.Log("not quite: " + percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "% of the egg matches");
        if (eggController is not null)
        {
            TapRefusal.Shake(eggController.transform);
        }
        engine.Sound.Play(GameSounds.Refusal);
        GameEventManager.EggNotMatched(matchedShare);
    }

    public void LevelComplete()
    {
        if (isLevelComplete)
        {
            return;
        }
        isLevelComplete = true;
        star?.SetActive(true);
        var egg = eggController?.transform;
        if (egg is not null)
        {
            ParticleManager.existing?.CreateConfettiEffect(egg.position);
            engine.Sound.Play(GameSounds.ConfettiPop);
        }
        GameSettings.Haptic(engine, HapticType.Success);
        engine.Sound.Play(GameSounds.LevelPassed);
        LiftEgg();
        SpinEgg();
        // The basket's picture and the progress it belongs to reach the store in one commit.
        using (engine.ObscuredPrefs.Batch())
        {
            eggController?.SaveTexture();
            GameEventManager.LevelPassed(levelManager?._levelProgress ?? 0);
        }
    }

    /// <summary>How far the finished egg rises off its cup, so its lowest motifs show whole as it turns.</summary>
    public const float FinishedLift = 0.32f;

    public const float FinishedLiftSeconds = 0.35f;

    /// <summary>The finished egg rises clear of its cup.</summary>
    public Tween? LiftEgg() =>
        eggController?.transform is { } egg
            ? egg.MoveLocalTo(egg.localPosition + new Vector3(0, FinishedLift, 0), FinishedLiftSeconds).WithEase(Ease.OutBack).WithId(TweenId)
            : null;

    /// <summary>The finished egg's endless turn on its stand, starting from the front it rests with.</summary>
    public Tween? SpinEgg() =>
        eggController?.transform.RotateTo(new Vector3(0, 360, 0), 10f, RotationMode.FullTurns)
            .WithEase(Ease.Linear).WithLoops(-1, LoopType.Restart).WithId(TweenId);

    /// <summary>
    /// Paint is also the answer when no move is left, so it does not prove that a step remains.
    /// </summary>
    public MoveType GetNextMoveType() => NextMove()?.moveType ?? MoveType.Paint;

    public GameObject? GetNextMoveObject()
    {
        if (NextMove() is not { } m)
        {
            return null;
        }
        if (m.moveType == MoveType.Paint)
        {
            return (uint)m.moveNumber < (uint)paintBuckets.Count ? paintBuckets[m.moveNumber].gameObject : null;
        }
        var rack = stencilManager?.stencils;
        return rack is not null && (uint)m.moveNumber < (uint)rack.Count ? rack[m.moveNumber].gameObject : null;
    }

    public void PaintEgg(BucketColor bucketColor)
    {
        colliderToPaint ??= eggController?.GetComponentInChildren<MeshCollider>(true);
        if (filler is null)
        {
            filler = GetComponentInChildren<PaintFiller>(true) ?? gameObject.AddComponent<PaintFiller>();
        }
        filler.color = MaterialUtility.MaterialOf(bucketColor).color;
        filler.Paint(colliderToPaint, false);
    }

    protected override void Update()
    {
        if (devKeys && engine.Input.GetKeyDown(KeyCode.Space))
        {
            LevelComplete();
        }
    }
}
