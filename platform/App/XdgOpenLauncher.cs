using System.Diagnostics;

namespace DipDye.Platform;

/// <summary>Opens the address with xdg-open, started directly (no shell), the address as its one argument.</summary>
public sealed class XdgOpenLauncher : IUrlLauncher
{
    public void Open(Uri url)
    {
        var info = new ProcessStartInfo("xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(url.AbsoluteUri);
        var process = Process.Start(info) ?? throw new InvalidOperationException("xdg-open did not start");
        process.StandardInput.Close();
        // The opener and the browser it starts talk on their own outputs; that is not for the player's console.
        // Drained to the end (the browser may outlive the opener), never closed under them.
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }
}
