namespace DipDye.Platform;

/// <summary>
/// A texture cameras can draw into. Its texels live on the CPU side as well, so a read-back is a copy.
/// The window host renders into a GPU target and copies back when asked; headless hosts render nothing.
/// </summary>
public sealed class RenderTexture(int width, int height) : Texture2D(width, height)
{
    /// <summary>Moves each time a host has drawn into the GPU side; read-backs compare it.</summary>
    public int renderVersion { get; internal set; }
}
