/*
 * Stores a replacement model as plain values, its mask as a string.
 */
namespace DipDye.Game;

public sealed class ReplacementModelAsset
{
    public string templateName = "";
    public float[] AddToPosition = [0f, 0f, 0f];
    public string? mask;
}
