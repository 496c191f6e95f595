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
    public Vector3 pOffset = new(0, 1.25f, 0);
    public Vector3 sOffset = new(0, 0.5f, 0);
    public float moveTime = 0.2f;
    public bool hintMode;
    public bool configValueBefore;
    public GameObject? Mask;
    public Image? Background;
    public Image? Hand;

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
        }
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
            return;
        }
        ToggleHand(false);
        if (Mask is not { } mask)
        {
            return;
        }
        var delay = 1.5f * (Config?.StencilMoveAnimationTime ?? 0.2f);
        // A move made while the mask still travels starts a new trip from wherever the mask is.
        mask.transform.KillTweens();
        mask.transform.MoveTo(TargetOf(go, mt), moveTime).WithDelay(delay).OnComplete(() => ToggleHand(true));
    }

    /// <summary>
    /// Where the mask goes for a piece: above it by the offset for the kind of move. The mask takes the
    /// piece's depth too; the overlay is drawn through the perspective camera, where a fixed depth would
    /// put the light beside the piece.
    /// </summary>
    public Vector3 TargetOf(GameObject go, MoveType mt) => go.transform.position + (mt == MoveType.Paint ? pOffset : sOffset);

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
