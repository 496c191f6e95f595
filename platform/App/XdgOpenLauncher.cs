using System.Diagnostics;

namespace DipDye.Platform;

/// <summary>Opens the address with xdg-open, started directly (no shell), the address as its one argument.</summary>
public sealed class XdgOpenLauncher : IUrlLauncher
{
    public void Open(Uri url)
    {
        var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(url.AbsoluteUri);
        using var process = Process.Start(info);
    }
}
