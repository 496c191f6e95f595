namespace DipDye.Platform;

/// <summary>Hands a checked web address to the desktop's browser; tests put a recorder here.</summary>
public interface IUrlLauncher
{
    void Open(Uri url);
}
