namespace DipDye.Game;

/// <summary>A panel shown for one game state; the hooks are for panels with content.</summary>
public class PanelController : DipDye.Platform.Component
{
    public void ToggleVisibility(bool active) => gameObject.SetActive(active);

    public virtual void Init()
    {
    }

    public virtual void UpdateFields()
    {
    }

    public virtual void OnActive()
    {
    }

    public virtual void OnInactive()
    {
    }
}
