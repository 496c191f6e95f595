namespace DipDye.Platform;

/// <summary>Fades and locks a whole branch of a canvas; nested groups multiply alpha and AND the flags.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha { get; set; } = 1f;

    public bool interactable { get; set; } = true;

    public bool blocksRaycasts { get; set; } = true;
}
