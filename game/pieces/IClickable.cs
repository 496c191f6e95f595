namespace DipDye.Game;

/// <summary>
/// A piece the player can touch. A tap is <see cref="OnClickUp"/>; the other calls do nothing unless a piece
/// needs them (the input manager never calls <see cref="OnClick"/> or <see cref="OnHover"/>).
/// </summary>
public interface IClickable
{
    void OnClickCancel()
    {
    }

    void OnClickDown()
    {
    }

    void OnClick()
    {
    }

    void OnClickUp();

    void OnHoverEnter()
    {
    }

    void OnHover()
    {
    }

    void OnHoverExit()
    {
    }
}
