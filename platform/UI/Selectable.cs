using System.Numerics;

namespace DipDye.Platform;

/// <summary>The shared part of buttons and toggles: interactable state, tints per state and a press scale.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private Vector3 _restScale = Vector3.One;

    public bool interactable { get; set; } = true;

    /// <summary>The graphic tinted by the state; defaults to the graphic on the same object.</summary>
    public Graphic? targetGraphic { get; set; }

    public Color normalColor { get; set; } = Color.white;

    public Color pressedColor { get; set; } = new(0.85f, 0.85f, 0.85f);

    public Color disabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Scale while held down; 1 keeps the size.</summary>
    public float pressScale { get; set; } = 0.94f;

    public bool isPressed { get; private set; }

    /// <summary>Own flag and every canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!interactable)
        {
            return false;
        }
        for (var t = transform; t is not null; t = t.parent)
        {
            // Runs every frame for every control: the component list directly, no query objects.
            foreach (var c in t.gameObject.ComponentList)
            {
                if (c is CanvasGroup { isDestroyed: false, interactable: false })
                {
                    return false;
                }
            }
        }
        return true;
    }

    protected internal override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    // A control shown inside a frame starts only in the next one: its look is set now, not one frame late.
    protected internal override void OnEnable() => ApplyState();

    protected internal override void LateUpdate() => ApplyState();

    protected internal override void OnDisable()
    {
        Release();
        ApplyState();
    }

    public void OnPointerDown(PointerEventData data)
    {
        if (!IsInteractable() || isPressed)
        {
            return;
        }
        isPressed = true;
        _restScale = transform.localScale;
        transform.localScale = _restScale * pressScale;
        ApplyState();
    }

    public void OnPointerUp(PointerEventData data)
    {
        Release();
        ApplyState();
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable())
        {
            // Heard before whatever the press sets off, so a purchase's chime follows its click.
            engine.Sound.PlayButtonClick();
            Press();
        }
    }

    /// <summary>What a click does.</summary>
    protected abstract void Press();

    private void Release()
    {
        if (isPressed)
        {
            isPressed = false;
            transform.localScale = _restScale;
        }
    }

    private void ApplyState()
    {
        if (targetGraphic is null)
        {
            return;
        }
        targetGraphic.tint = !IsInteractable() ? disabledColor : isPressed ? pressedColor : normalColor;
    }
}
