/*
 * Watches the main pointer button each frame and tells clickable pieces what happened to them. A
 * press casts a ray and records the piece it hits in clickedObject; a release casts again and
 * compares. Hover runs after both and keeps its own record in hoveringObject. Cast is the one way
 * into the physics, and it relies on Update having found a camera first.
 */
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>Turns taps on the scene into press, release and hover calls on the piece under the pointer.</summary>
public sealed class InputManager : Component
{
    public bool changeColorOnHover;
    public Camera? camera;
    public bool pressed;
    public RaycastHit hoverHit;
    public RaycastHit clickHit;
    public IClickable? hoveringObject;
    public IClickable? clickedObject;

    // A press a screen took is not the scene's; its release is not either.
    private bool _pressTakenByUI;

    protected override void OnEnable() => camera ??= Camera.Main(engine);

    protected override void Update()
    {
        var input = engine.Input;
        camera ??= Camera.Main(engine);
        if (camera is null)
        {
            return;
        }
        if (input.GetMouseButtonDown(0))
        {
            pressed = true;
            // Decided at the press and kept until the release, so a press that starts on a screen
            // and slides onto the scene sends no tap.
            _pressTakenByUI = input.pressBeganOverUI || input.IsPointerOverUI();
            if (!_pressTakenByUI && Cast(out clickHit))
            {
                clickedObject = ClickableOf(clickHit);
                clickedObject?.OnClickDown();
            }
        }
        if (input.GetMouseButtonUp(0))
        {
            pressed = false;
            if (input.releaseCanceled)
            {
                // Let go outside the window or interrupted: no tap, whatever lies under the last point.
                clickedObject?.OnClickCancel();
                clickedObject = null;
            }
            else if (!_pressTakenByUI)
            {
                Release();
            }
            _pressTakenByUI = false;
        }
        if (changeColorOnHover)
        {
            Hover();
        }
    }

    private void Release()
    {
        if (Cast(out clickHit))
        {
            // A tap needs the ray to end on the recorded piece itself; being over a different
            // piece does not send OnClickUp.
            if (clickedObject is not null && ReferenceEquals(ClickableOf(clickHit), clickedObject))
            {
                clickedObject.OnClickUp();
            }
        }
        else if (clickedObject is not null)
        {
            clickedObject.OnClickCancel();
            clickedObject = null;
        }
    }

    private void Hover()
    {
        if (Cast(out hoverHit))
        {
            var hit = ClickableOf(hoverHit);
            // Resting on the same piece repeats nothing. Hitting an object without a clickable
            // ends the old hover and leaves hoveringObject null.
            if (hit is not null && ReferenceEquals(hit, hoveringObject))
            {
                return;
            }
            hoveringObject?.OnHoverExit();
            hoveringObject = hit;
            hoveringObject?.OnHoverEnter();
        }
        else if (hoveringObject is not null)
        {
            hoveringObject.OnHoverExit();
            hoveringObject = null;
        }
    }

    private bool Cast(out RaycastHit hit)
    {
        var ray = camera!.ScreenPointToRay(engine.Input.mousePosition);
        // With no LayerMaskUtility the mask is -1, every bit set, so the ray tests all layers.
        int mask = LayerMaskUtility.existing?.AllClickableObjects ?? -1;
        return engine.Physics.Raycast(ray, out hit, float.PositiveInfinity, mask);
    }

    private static IClickable? ClickableOf(RaycastHit hit) => hit.gameObject?.GetComponent<IClickable>();
}
