using System.Collections;
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// The tutorial and hint overlay: darkens the table, lights up the piece of the solution to touch next
/// and points at it with a hand. After the last move it fades and passes the level if the comparison has not.
/// </summary>
public class TutorialController : Component
{
    public const float BackgroundAlpha = 0.6f;
    public const float ForcedCompletionSeconds = 4f;

    public LevelController? levelController;
    // From the middle of the piece the player sees; the light and the hand sit on the piece itself.
    public Vector3 pOffset = Vector3.Zero;
    public Vector3 sOffset = Vector3.Zero;
    public float moveTime = 0.2f;
    public bool hintMode;
    public bool configValueBefore;
    public GameObject? Mask;
    public Image? Background;
    public Image? Hand;

    /// <summary>The lesson of the step (a stencil covers what lies under it; the order of dips matters), each shown once.</summary>
    public GameObject? Tip;
    public Text? TipText;

    /// <summary>The saved lessons already shown, one bit each.</summary>
    public const string TipsShownKey = "TutorialTipsShown";

    private const int CoverTip = 1, OrderTip = 2;
    private int _tipShown;

    private bool _subscribed;

    private static GameConfigModel? Config => GameIgniter.existing?.gameConfig.Model;

    public virtual void Init(LevelController lc, bool hint)
    {
        levelController = lc;
        if (!_subscribed)
        {
            _subscribed = true;
            GameEventManager.OnMoveMade += MoveMade;
        }
        if (Background is not null)
        {
            Background.color = Background.color.WithAlpha(0);
        }
        hintMode = hint;
        if (hintMode && Config is { } config)
        {
            configValueBefore = config.removeStencilsAfterPaint;
            config.removeStencilsAfterPaint = false;
        }
    }

    public virtual void FadeIn()
    {
        if (hintMode)
        {
            return;
        }
        Background?.FadeTo(BackgroundAlpha, 1f).WithTarget(this);
        Hand?.FadeTo(1f, 1f).WithTarget(this);
    }

    public virtual void SetMaskPosition(GameObject? go, MoveType mt)
    {
        if (go is null)
        {
            FadeOut();
            return;
        }
        if (Mask is not null)
        {
            Mask.transform.position = TargetOf(go, mt);
            Mask.transform.localScale = SizeOf(go, mt);
        }
        ShowTip();
    }

    // Before a dip with a stencil on the egg: the stencil keeps the paint off. After a dip over an earlier one: each
    // dip paints over the last, so the order matters. Each lesson once for the player, in the step it belongs to.
    private void ShowTip()
    {
        if (levelController is not { isDestroyed: false } lc || hintMode || Tip is null)
        {
            return;
        }
        int paints = lc.movesMade.Count(m => m.moveType == MoveType.Paint);
        bool stencilOn = lc.eggController is { appliedStencils.Count: > 0 };
        int tip = lc.GetNextMoveObject() is null ? 0
            : lc.GetNextMoveType() == MoveType.Paint && stencilOn ? CoverTip
            : lc.movesMade is [.., { moveType: MoveType.Paint }] && paints >= 2 ? OrderTip
            : 0;
        if (tip != _tipShown && _tipShown != 0)
        {
            Tip.SetActive(false);
            _tipShown = 0;
        }
        int seen = engine.Prefs.GetInt(TipsShownKey);
        if (tip == 0 || (seen & tip) != 0)
        {
            return;
        }
        engine.Prefs.SetInt(TipsShownKey, seen | tip);
        _tipShown = tip;
        if (TipText is not null)
        {
            TipText.text = GameText.Get(tip == CoverTip ? GameText.TutorialCover : GameText.TutorialOrder);
        }
        Tip.SetActive(true);
    }

    public void MoveMade(GameObject go)
    {
        if (levelController is not { isDestroyed: false } lc)
        {
            return;
        }
        MoveMaskToPosition(lc.GetNextMoveObject(), lc.GetNextMoveType());
    }

    public void MoveMaskToPosition(GameObject? go, MoveType mt)
    {
        if (go is null)
        {
            StartRoutine(LevelCompleteAfterSeconds());
            FadeOut();
            Tip?.SetActive(false);
            return;
        }
        ToggleHand(false);
        Tip?.SetActive(false);
        _tipShown = 0;
        if (Mask is not { } mask)
        {
            return;
        }
        // A move made while the mask still travels starts a new trip from wherever the mask is.
        StopRoutine(_trip);
        mask.transform.KillTweens();
        _travelling = true;
        _trip = StartRoutine(Trip(mask.transform, go, mt));
    }

    private Routine? _trip;
    private bool _travelling;
    private bool _hiddenForMove;

    // The hand and its ring hide for the whole of a move (the egg in the bucket or up at the rack is not where they
    // pointed) and come back when it is over: on the next piece once the light has got there, or where they were when
    // the move made nothing.
    protected override void Update()
    {
        if (levelController is not { isDestroyed: false } lc)
        {
            return;
        }
        if (lc.isAnimating)
        {
            if (Hand is { gameObject.activeSelf: true })
            {
                ToggleHand(false);
            }
            _hiddenForMove = true;
        }
        else if (_hiddenForMove && !_travelling)
        {
            _hiddenForMove = false;
            if (lc.GetNextMoveObject() is not null)
            {
                ToggleHand(true);
            }
        }
    }

    // The light sets off once the move's pieces are back at rest (the egg home from its dip, a stencil in its cup or
    // on the egg), so it lands on the piece where the player will find it.
    private IEnumerator Trip(Transform mask, GameObject go, MoveType mt)
    {
        yield return new WaitForSeconds(1.5f * (Config?.StencilMoveAnimationTime ?? 0.2f));
        while (levelController is { isDestroyed: false, isAnimating: true })
        {
            yield return null;
        }
        if (go.isDestroyed)
        {
            _travelling = false;
            yield break;
        }
        mask.MoveTo(TargetOf(go, mt), moveTime).OnComplete(() =>
        {
            _travelling = false;
            ToggleHand(true);
            ShowTip();
        });
        mask.ScaleTo(SizeOf(go, mt), moveTime);
    }

    /// <summary>
    /// Where the mask goes for a piece: the middle of what the player sees of it (plus the offset for the kind of
    /// move), in the room, so the perspective camera draws the light on the piece.
    /// </summary>
    public Vector3 TargetOf(GameObject go, MoveType mt) =>
        (ShownBounds(go, mt) is var (min, max) ? (min + max) * 0.5f : go.transform.position) + (mt == MoveType.Paint ? pOffset : sOffset);

    /// <summary>The size in the room of what the player sees of the piece; the overlay fits its light to it.</summary>
    public Vector3 SizeOf(GameObject go, MoveType mt) => ShownBounds(go, mt) is var (min, max) ? max - min : Vector3.One;

    /// <summary>
    /// The box of what the player touches for the move: a bucket, a stencil resting on its cup (without its shelf)
    /// or, for a stencil lying on the egg, the egg that a tap takes it off.
    /// </summary>
    private (Vector3 min, Vector3 max)? ShownBounds(GameObject go, MoveType mt)
    {
        var shown = go;
        var stencil = mt == MoveType.Stencil ? go.GetComponent<StencilController>() : null;
        if (stencil is { IsStencilApplied: true } && levelController?.eggController is { } egg)
        {
            shown = egg.gameObject;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in shown.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.mesh is null || !r.enabled || !r.gameObject.activeInHierarchy
                || (shown == go && stencil?.Shelf is { } shelf && r.transform.IsChildOf(shelf.transform)))
            {
                continue;
            }
            var (lo, hi) = r.WorldBounds();
            min = Vector3.Min(min, lo);
            max = Vector3.Max(max, hi);
        }
        return min.X <= max.X ? (min, max) : null;
    }

    public void ToggleHand(bool val) => Hand?.gameObject.SetActive(val);

    public void FadeOut()
    {
        Background?.FadeTo(0f, 0.8f).WithTarget(this);
        Hand?.FadeTo(0f, 0.8f).WithTarget(this);
    }

    public IEnumerator LevelCompleteAfterSeconds()
    {
        yield return new WaitForSeconds(ForcedCompletionSeconds);
        if (levelController is { isDestroyed: false, isLevelComplete: false } lc)
        {
            lc.LevelComplete();
        }
    }

    protected override void OnDestroy()
    {
        if (hintMode && Config is { } config)
        {
            config.removeStencilsAfterPaint = configValueBefore;
        }
        if (_subscribed)
        {
            _subscribed = false;
            GameEventManager.OnMoveMade -= MoveMade;
        }
    }
}
