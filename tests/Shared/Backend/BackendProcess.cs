using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Kivo.Backend;

namespace Kivo.Backend.Testing;

/// <summary>
/// The built backend as a process of its own (the kivo-backend.dll beside the caller), on ports it picks itself;
/// its ports are read from its start lines.
/// </summary>
public sealed partial class BackendProcess : IAsyncDisposable
{
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly ConcurrentDictionary<BackendService, int> _ports = new();
    private readonly TaskCompletionSource _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private BackendProcess(Process process) => Process = process;

    public Process Process { get; }

    public int Id => Process.Id;

    /// <summary>Everything it wrote, standard output and error interleaved, in arrival order.</summary>
    public IReadOnlyList<string> Lines => [.. _lines];

    public static string Dll => Path.Combine(AppContext.BaseDirectory, "kivo-backend.dll");

    /// <summary>Starts a backend with every port free to choose; <paramref name="args"/> are its settings.</summary>
    public static BackendProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Dll);
        foreach (var port in new[] { "ConsentPort", "ConfigPort", "CrossPromoPort", "AnalyticsPort" })
        {
            start.ArgumentList.Add($"--Kivo:{port}=0");
        }
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        start.Environment["Logging__LogLevel__kivo-backend"] = "Information";
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        var backend = new BackendProcess(process);
        process.OutputDataReceived += (_, e) => backend.Heard(e.Data);
        process.ErrorDataReceived += (_, e) => backend.Heard(e.Data);
        process.Exited += (_, _) => backend._listening.TrySetResult();
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return backend;
    }

    /// <summary>True once all four ports are known; false when the process ended first or the limit passed.</summary>
    public async Task<bool> WaitUntilListening(TimeSpan limit, CancellationToken cancel = default)
    {
        await _listening.Task.WaitAsync(limit, cancel).ConfigureAwait(false);
        return _ports.Count == Enum.GetValues<BackendService>().Length;
    }

    public int Port(BackendService service) => _ports[service];

    public Uri Url(BackendService service, string path = "") => new($"http://127.0.0.1:{Port(service)}/{path}");

    /// <summary>The exit code once it has ended, killing it when it has not ended within the limit.</summary>
    public async Task<int> WaitForExit(TimeSpan limit, CancellationToken cancel = default)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(limit);
        try
        {
            await Process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            Kill();
            await Process.WaitForExitAsync(CancellationToken.None).ConfigureAwait(false);
        }
        // The last lines may still be on their way through the pipes.
        Process.WaitForExit();
        return Process.ExitCode;
    }

    /// <summary>SIGKILL: no shutdown of any kind, as a crash or the OOM killer would.</summary>
    public void Kill()
    {
        try
        {
            Process.Kill(entireProcessTree: false);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!Process.HasExited)
        {
            Kill();
            await Process.WaitForExitAsync().ConfigureAwait(false);
        }
        Process.Dispose();
    }

    private void Heard(string? line)
    {
        if (line is null)
        {
            return;
        }
        _lines.Enqueue(line);
        var match = PortLine().Match(line);
        if (match.Success && Enum.TryParse<BackendService>(match.Groups[1].Value, out var service))
        {
            _ports[service] = int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
            if (_ports.Count == Enum.GetValues<BackendService>().Length)
            {
                _listening.TrySetResult();
            }
        }
    }

    [GeneratedRegex(@"\b(Consent|Config|CrossPromo|Analytics) on port (\d+)")]
    private static partial Regex PortLine();
}
