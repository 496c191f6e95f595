namespace DipDye.Game;

/// <summary>A piece the player can touch.</summary>
public interface IClickable
{
    void OnClickCancel();

    void OnClickDown();

    void OnClick();

    void OnClickUp();

    void OnHoverEnter();

    void OnHover();

    void OnHoverExit();
}
