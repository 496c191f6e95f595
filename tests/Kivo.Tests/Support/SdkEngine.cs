using System.Collections.Concurrent;
using System.Diagnostics;
using System.Security.Cryptography;
using DipDye.Platform;

namespace KivoSdk.Tests.Support;

/// <summary>A fresh engine with the SDK bound to it, its console captured, and a way to step it until something happens.</summary>
public sealed class SdkEngine : IDisposable
{
    private readonly ConcurrentQueue<LogLine> _lines = new();
    private readonly SynchronizationContext? _previousContext = SynchronizationContext.Current;

    /// <param name="headless">False to hand the addresses the SDK opens to <see cref="Opened"/> instead of only logging them.</param>
    /// <param name="resourcesRoot">A resources folder to read; by default one that does not exist.</param>
    public SdkEngine(Settings? settings = null, LogLevel level = LogLevel.Debug, string version = "1.0.0", bool headless = true, string? resourcesRoot = null)
    {
        // A data folder of its own: nothing a test keeps aside lands in the player's folder.
        DataDir = Path.Combine(Path.GetTempPath(), "kivo-tests-" + Guid.NewGuid().ToString("N"));
        Engine = new Engine(new EngineOptions
        {
            Headless = headless,
            ResourcesRoot = resourcesRoot ?? Path.Combine(Path.GetTempPath(), "kivo-no-resources"),
            DataDirectory = DataDir,
            Version = version,
        });
        // This thread steps the frames; async tests keep their own context so that their awaits do not wait on frames.
        var context = SynchronizationContext.Current;
        Engine.MainThread.Install();
        SynchronizationContext.SetSynchronizationContext(context);
        Engine.Console.LineWritten += _lines.Enqueue;
        Engine.Application.urlLauncher = new Recorder(Opened);
        KivoRuntime.Bind(Engine);
        Settings.Use(settings ?? new Settings());
        Log.Instance.Level = level;
    }

    public Engine Engine { get; }

    public string DataDir { get; }

    public IReadOnlyList<string> Lines => _lines.Select(l => l.Message).ToArray();

    /// <summary>The addresses handed to the system browser (only when not headless).</summary>
    public List<Uri> Opened { get; } = [];

    private sealed class Recorder(List<Uri> opened) : IUrlLauncher
    {
        public void Open(Uri url) => opened.Add(url);
    }

    public static string NewKey() => RandomNumberGenerator.GetString("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", 32);

    /// <summary>Wall seconds after which a wait on the SDK's state counts as a hang.</summary>
    public const double HangSeconds = 60;

    /// <summary>Steps frames until <paramref name="done"/> holds; fails the test after <paramref name="limitSeconds"/> of wall time, which only a hang reaches.</summary>
    public void StepUntil(Func<bool> done, double limitSeconds = HangSeconds)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > limitSeconds)
            {
                throw new TimeoutException("The awaited callback never came.");
            }
            Engine.Step(1 / 60.0);
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps <paramref name="frames"/> frames of 1/60 s.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step(1 / 60.0);
        }
    }

    public void Dispose()
    {
        // A later engine, server or await on this thread must not post to this dead frame loop.
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        KivoRuntime.Reset();
        Settings.Use(null);
        Log.Instance.Level = LogLevel.Error;
        try
        {
            if (Directory.Exists(DataDir))
            {
                Directory.Delete(DataDir, recursive: true);
            }
        }
        catch (IOException)
        {
        }
    }
}
