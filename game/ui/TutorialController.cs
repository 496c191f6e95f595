using DipDye.Platform;

namespace DipDye.Game;

/// <summary>The tutorial and hint overlay: points at the next move of the solution.</summary>
public class TutorialController : Component
{
    public LevelController? levelController;
    public bool isHint;
    public GameObject? target;
    public MoveType targetMoveType;

    public virtual void Init(LevelController lc, bool playHint)
    {
        levelController = lc;
        isHint = playHint;
    }

    public virtual void SetMaskPosition(GameObject? next, MoveType moveType)
    {
        target = next;
        targetMoveType = moveType;
    }

    public virtual void FadeIn()
    {
    }
}
