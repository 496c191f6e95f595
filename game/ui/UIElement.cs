using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// Base of every screen. A screen's object stays active for the whole run so the registry can find it;
/// showing and hiding switch the component, its canvas and its raycaster instead.
/// </summary>
public abstract class UIElement : Component
{
    public Canvas? canvas;
    public GraphicRaycaster? raycaster;

    public virtual void Activate()
    {
        enabled = true;
        ActivateCanvas();
    }

    public virtual void Deactivate()
    {
        enabled = false;
        DeactivateCanvas();
    }

    public void ActivateCanvas() => SetCanvas(true);

    public void DeactivateCanvas() => SetCanvas(false);

    public void SetInputEnabled(bool isEnabled)
    {
        raycaster ??= GetComponent<GraphicRaycaster>();
        if (raycaster is null)
        {
            Debug.LogError(name + " has no raycaster to switch input on");
            return;
        }
        raycaster.enabled = isEnabled;
    }

    /// <summary>Only a canvas already looked up counts; a screen never shown or hidden answers false.</summary>
    public bool IsCanvasActive() => canvas is { enabled: true };

    private void SetCanvas(bool on)
    {
        canvas ??= GetComponent<Canvas>();
        if (canvas is not null)
        {
            canvas.enabled = on;
        }
        raycaster ??= GetComponent<GraphicRaycaster>();
        if (raycaster is not null)
        {
            raycaster.enabled = on;
        }
    }
}
