using System.Diagnostics;

namespace Kivo.Backend.Tests.Support;

/// <summary>
/// Runs the repository's scripts and the built load program (tools/BackendLoad) as processes, each with a cap
/// that only a hang reaches.
/// </summary>
public static class LoadRun
{
    public static string Root { get; } = FindRoot();

    public static string LoadDll => Path.Combine(Root, "tools", "BackendLoad", "bin", "Release", "net10.0", "backend-load.dll");

    public static async Task<(int Code, string Output, string Errors)> Run(string program, IEnumerable<string> args, TimeSpan cap,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = Root,
        };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(cap);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync(CancellationToken.None);
            return (-1, await output, await errors + $"\n(stopped after {cap.TotalMinutes} minutes)");
        }
        return (process.ExitCode, await output, await errors);
    }

    /// <summary>Skips (fails in CI) when the load program was not built, or a command the run needs is missing.</summary>
    public static void Need(string? command = null)
    {
        string? problem = !File.Exists(LoadDll) ? $"the load program is not built ({LoadDll}): dotnet build DipDye.slnx -c Release"
            : command is not null && !OnPath(command) ? $"{command} is not installed (apt-get install postgresql-15-auto-failover)"
            : null;
        if (problem is null)
        {
            return;
        }
        if (Environment.GetEnvironmentVariable("CI") == "true")
        {
            Assert.Fail(problem);
        }
        Assert.Skip(problem);
    }

    private static bool OnPath(string command) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, command)));

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "DipDye.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("not inside the repository: no DipDye.slnx above " + AppContext.BaseDirectory);
    }
}
