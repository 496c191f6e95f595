/*
 * Animates one stencil between its rack slot and the egg. Init records the resting poses and
 * prepares the materials, so it must run before StencilApplied or StencilRemoved. Both go through
 * Begin, which picks one of four sequences by whether the egg or the stencil travels and whether
 * it goes on or off. Each sequence is a chain of tween callbacks ending in AnimationsCompleted,
 * which calls the caller back. The steps share the recorded poses, initialEgg and one callback
 * slot, so only one animation may run at a time. Between animations, EggController calls
 * ChangeColor on the animators in its list.
 */
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>Puts a rack stencil on the egg and takes it off again, and tints its pieces when paint goes over them.</summary>
public sealed class StencilAnimationManager : Component
{
    /// <summary>
    /// Serves two ends: the place the egg travels to, or the carrier that flies when the stencil
    /// moves instead.
    /// </summary>
    public GameObject? SphereObject;
    /// <summary>
    /// The recorded positions are in world space, while the recorded scales further down are local.
    /// </summary>
    public Vector3 topInitialPos;
    public Vector3 sphereObjectInitialPos;
    public Vector3 bottomInitialPos;
    public Color stencilColor = new(0.96f, 0.95f, 0.93f);
    /// <summary>
    /// Only a default, since Init replaces it with the value from the settings.
    /// </summary>
    public float moveAnimationTime = 0.2f;
    public float animationStartPos = 1.5f;
    public float animationsScaleRatio = 1.1f;
    public StencilController? stencilController;
    public GameObject? BottomObject;
    public GameObject? TopObject;
    public Material? TopMaterial;
    public Material? BottomMaterial;
    public bool isAnimationRunning;
    public EggController? egg;
    public Vector3 slotInitialPos;
    public ModelType modelType;
    public Vector3 topInitialScale = Vector3.One;
    public Vector3 sphereObjectInitialScale = Vector3.One;
    public Vector3 bottomInitialScale = Vector3.One;
    /// <summary>
    /// Where the egg stood when the current sequence began; its last move goes back there.
    /// </summary>
    public Vector3 initialEgg;
    public bool isApply;
    public OnAnimationComplete? OnAnimationsComplete;
    /// <summary>
    /// For each half, max is the _ColorLerp value a new paint starts at and target the one it
    /// slides to.
    /// </summary>
    public float topMax = 0.538f;
    public float topTarget = 0.485f;
    public float bottomMax = 0.504f;
    public float bottomTarget = 0.462f;
    public float totalTime = 1f;
    public float delay = 0.25f;

    public void Init(StencilController sc, ModelType type)
    {
        modelType = type;
        // Has to happen while the pieces rest on the rack; recorded on the egg, that spot would
        // become their home.
        SetInitialPos();
        stencilController = sc;
        TopObject?.GetComponentInChildren<StencilAnimationPiece>(true)?.Init(sc);
        BottomObject?.GetComponentInChildren<StencilAnimationPiece>(true)?.Init(sc);
        // The materials are kept because later tints go straight to them; a piece without a
        // renderer leaves null, which the setters skip.
        TopMaterial = OwnMaterial(TopObject);
        BottomMaterial = OwnMaterial(BottomObject);
        egg = sc.levelController?.eggController;
        moveAnimationTime = GameSettings.model.StencilMoveAnimationTime;
        if (sc.stencil is { isModel: true } s)
        {
            var piece = s.modelType == ModelType.Top ? TopObject : BottomObject;
            // A model stencil hangs its replacement under the piece and hides the piece's own
            // renderer, so the model follows the piece's moves, scaling and toggling. Without a
            // replacement the piece stays visible.
            if (piece is not null && StencilModelController.ReplacementOf(engine, s) is { } replacement)
            {
                if (piece.GetComponent<MeshRenderer>() is { } r)
                {
                    r.enabled = false;
                }
                var model = engine.Instantiate(replacement, piece.transform);
                model.transform.localScale = Vector3.One;
            }
        }
    }

    private Material? OwnMaterial(GameObject? piece)
    {
        if (piece?.GetComponent<MeshRenderer>() is not { } r)
        {
            return null;
        }
        var m = r.material;
        m.color = stencilColor;
        m.SetColor("_TintColor", stencilColor);
        return m;
    }

    public void SetInitialPos()
    {
        slotInitialPos = transform.position;
        if (TopObject is not null)
        {
            topInitialPos = TopObject.transform.position;
            topInitialScale = TopObject.transform.localScale;
        }
        if (SphereObject is not null)
        {
            sphereObjectInitialPos = SphereObject.transform.position;
            sphereObjectInitialScale = SphereObject.transform.localScale;
        }
        if (BottomObject is not null)
        {
            bottomInitialPos = BottomObject.transform.position;
            bottomInitialScale = BottomObject.transform.localScale;
        }
    }

    /// <summary>
    /// Does nothing before Init, as both materials are still null then.
    /// </summary>
    public void SetStencilToPiece(Stencil s)
    {
        BottomMaterial?.SetTexture(Material.MainTex, s.texture);
        TopMaterial?.SetTexture(Material.MainTex, s.texture);
    }

    public void StencilApplied(OnAnimationComplete cb) => Begin(cb, apply: true);

    public void StencilRemoved(OnAnimationComplete cb) => Begin(cb, apply: false);

    private void Begin(OnAnimationComplete cb, bool apply)
    {
        // Stored before the checks below, because the early exit calls AnimationsCompleted, which
        // needs the callback.
        OnAnimationsComplete = cb;
        isApply = apply;
        isAnimationRunning = true;
        // The level may have had no egg yet when Init ran.
        egg ??= stencilController?.levelController?.eggController;
        if (egg is null || SphereObject is null)
        {
            Debug.LogError("Stencil animation without egg or sphere; the move ends at once");
            AnimationsCompleted();
            return;
        }
        bool moveStencil = GameSettings.model.moveStencil;
        switch ((moveStencil, apply))
        {
            case (false, true): EggPutsOn(); break;
            case (false, false): EggTakesOff(); break;
            case (true, true): StencilFliesOn(); break;
            default: StencilFliesOff(); break;
        }
    }

    /// <summary>
    /// Like Sphere below, valid only after the null check in Begin.
    /// </summary>
    private Transform Egg => egg!.transform;

    private Transform Sphere => SphereObject!.transform;

    private void EggPutsOn()
    {
        initialEgg = Egg.position;
        // The rack model rises from its cup to meet the egg, where the pieces then take its place.
        stencilController?.modelController?.Lift(moveAnimationTime);
        // The egg goes to the slot, the pieces appear and are punched, and a second move to the
        // spot where the egg already stands acts as a pause. Only then do the pieces join the egg
        // and ride back with it.
        Egg.MoveTo(Sphere.position, moveAnimationTime).OnComplete(() =>
        {
            Snap();
            ToggleObjects(true);
            stencilController?.modelController?.ToggleActive(false);
            ApplyScaleAnimation(() => Egg.MoveTo(Sphere.position, moveAnimationTime).OnComplete(() =>
            {
                // Keeping the world position stops the piece from jumping as its parent changes.
                TopObject?.transform.SetParent(Egg, worldPositionStays: true);
                BottomObject?.transform.SetParent(Egg, worldPositionStays: true);
                // Changing parent while keeping the world pose can alter the local scale, so the
                // recorded one is put back.
                RestoreScales();
                Egg.MoveTo(initialEgg, moveAnimationTime).OnComplete(() =>
                {
                    // From here on EggController.PaintEgg reaches this stencil's ChangeColor; it
                    // is added before the move is reported as finished.
                    egg!.stencilAnimators.Add(this);
                    AnimationsCompleted();
                });
            }));
        });
    }

    private void EggTakesOff()
    {
        initialEgg = Egg.position;
        // Three moves of equal length, the middle one a pause at the slot: with moveAnimationTime
        // 0.2 the whole takes 0.6 s.
        Egg.MoveTo(Sphere.position, moveAnimationTime).OnComplete(() =>
        {
            Snap();
            // The pieces leave the egg while it stands at the slot; left as its children they
            // would go back with it.
            TopObject?.transform.SetParent(transform, worldPositionStays: true);
            BottomObject?.transform.SetParent(transform, worldPositionStays: true);
            RestoreScales();
            ToggleObjects(false);
            stencilController?.modelController?.ToggleActive(true);
            // Given back where the egg stands, the model sinks into its cup while the egg waits.
            stencilController?.modelController?.Settle(moveAnimationTime);
            RestorePositions();
            // Later paints must no longer tint a stencil that is back on the rack.
            egg!.stencilAnimators.Remove(this);
            ResetMat();
            Egg.MoveTo(Sphere.position, moveAnimationTime).OnComplete(() =>
                Egg.MoveTo(initialEgg, moveAnimationTime).OnComplete(AnimationsCompleted));
        });
    }

    private void StencilFliesOn()
    {
        // Swapped before the flight, so the pieces are what the player sees flying and the rack
        // model does not stay behind.
        ToggleObjects(true);
        stencilController?.modelController?.ToggleActive(false);
        Sphere.MoveTo(Egg.position, moveAnimationTime).OnComplete(() =>
        {
            Snap();
            ApplyScaleAnimation(() =>
            {
                Sphere.SetParent(Egg, worldPositionStays: true);
                // Undoes a change of local scale caused by the new parent, as RestoreScales does
                // in the other mode.
                Sphere.localScale = sphereObjectInitialScale;
                AnimationsCompleted();
            });
        });
    }

    private void StencilFliesOff()
    {
        // The target is the recorded world position, so the carrier reaches its slot even while it
        // is still a child of the egg.
        Sphere.MoveTo(sphereObjectInitialPos, moveAnimationTime).OnComplete(() =>
        {
            Snap();
            // Back under its own stencil, so later dips do not carry the hidden carrier along.
            Sphere.SetParent(transform, worldPositionStays: true);
            ToggleObjects(false);
            stencilController?.modelController?.ToggleActive(true);
            AnimationsCompleted();
        });
    }

    /// <summary>The moment the pieces meet the egg or leave it.</summary>
    private void Snap() => engine.Sound.Play(GameSounds.StencilSnap);

    private void RestoreScales()
    {
        if (TopObject is not null)
        {
            TopObject.transform.localScale = topInitialScale;
        }
        if (SphereObject is not null)
        {
            SphereObject.transform.localScale = sphereObjectInitialScale;
        }
        if (BottomObject is not null)
        {
            BottomObject.transform.localScale = bottomInitialScale;
        }
    }

    /// <summary>
    /// Puts the pieces exactly where SetInitialPos found them, so small shifts from riding on the
    /// egg do not add up.
    /// </summary>
    private void RestorePositions()
    {
        if (TopObject is not null)
        {
            TopObject.transform.position = topInitialPos;
        }
        if (SphereObject is not null)
        {
            SphereObject.transform.position = sphereObjectInitialPos;
        }
        if (BottomObject is not null)
        {
            BottomObject.transform.position = bottomInitialPos;
        }
    }

    /// <summary>
    /// Shows or hides only the half that matches modelType; the other object is left as it is.
    /// </summary>
    public void ToggleObjects(bool enable)
    {
        if (enable)
        {
            TopMaterial?.SetColor("_SecondaryColor", new Color(0, 1, 0, 1));
            BottomMaterial?.SetColor("_SecondaryColor", new Color(0, 1, 0, 1));
        }
        if (modelType == ModelType.Top)
        {
            TopObject?.SetActive(enable);
        }
        else if (modelType == ModelType.Bottom)
        {
            BottomObject?.SetActive(enable);
        }
    }

    /// <summary>
    /// The callback hangs on the bottom piece's tween alone, so it runs once although both halves
    /// are punched alike. Without a bottom piece it runs at once, before this method returns.
    /// </summary>
    public void ApplyScaleAnimation(Action callback)
    {
        var punch = new Vector3(animationsScaleRatio);
        TopObject?.transform.PunchScale(punch, 0.1f, 10, 0.2f).WithDelay(moveAnimationTime / 3f);
        if (BottomObject is null)
        {
            callback();
            return;
        }
        BottomObject.transform.PunchScale(punch, 0.1f, 10, 0.2f).WithDelay(moveAnimationTime / 3f).OnComplete(callback);
    }

    public void ChangeColor(BucketColor c)
    {
        var paint = MaterialUtility.MaterialOf(c).color;
        TopMaterial?.SetColor("_LerpColor", paint);
        BottomMaterial?.SetColor("_LerpColor", paint);
        // Set at once, so the stencil holds the starting value during the delay before the tweens
        // begin.
        TopMaterial?.SetFloat("_ColorLerp", topMax);
        BottomMaterial?.SetFloat("_ColorLerp", bottomMax);
        int k = egg?.appliedStencils.Count ?? 0;
        var tweens = engine.Tweens;
        // With fewer than two stencils both halves slide together, from 0.25 to 1.25 s at the
        // default times. With two or more the top runs from 0.25 to 0.75 and the bottom from 0.75
        // to 1.25, so both cases end together.
        if (k < 2)
        {
            tweens.FloatTo(TopMaterial, "_ColorLerp", topTarget, totalTime).WithDelay(delay).WithEase(Ease.Linear);
            tweens.FloatTo(BottomMaterial, "_ColorLerp", bottomTarget, totalTime).WithDelay(delay).WithEase(Ease.Linear);
        }
        else
        {
            tweens.FloatTo(TopMaterial, "_ColorLerp", topTarget, totalTime * 0.5f).WithDelay(delay).WithEase(Ease.Linear);
            tweens.FloatTo(BottomMaterial, "_ColorLerp", bottomTarget, totalTime * 0.5f).WithDelay(totalTime * 0.5f + delay).WithEase(Ease.Linear);
        }
    }

    public void ResetMat()
    {
        TopMaterial?.SetColor("_TintColor", stencilColor);
        BottomMaterial?.SetColor("_TintColor", stencilColor);
    }

    public void AnimationsCompleted()
    {
        // Cleared before the callback, so a callback that starts the next animation does not have
        // its flag wiped afterwards.
        isAnimationRunning = false;
        OnAnimationsComplete?.Invoke(false);
    }
}
