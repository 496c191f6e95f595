using System.Diagnostics;

namespace DipDye.Platform;

/// <summary>Runs the engine without a window at a fixed step, as fast as the CPU allows.</summary>
public sealed class HeadlessHost(Engine engine)
{
    public const double FixedStep = 1.0 / 60.0;

    public Engine Engine { get; } = engine;

    /// <summary>Runs frames until the game quits, <paramref name="maxSeconds"/> of (fixed-step) real time pass, or <paramref name="until"/> holds.</summary>
    public int Run(double? maxSeconds = null, Func<bool>? until = null)
    {
        Engine.MainThread.Install();
        int frames = 0;
        var sw = Stopwatch.StartNew();
        while (!Engine.QuitRequested)
        {
            if (maxSeconds is double limit && Engine.Time.realtimeAsDouble >= limit - 1e-9)
            {
                break;
            }
            if (until?.Invoke() == true)
            {
                break;
            }
            if (Engine.Screen.TakeRequestedSize(out int w, out int h))
            {
                Engine.Screen.Resize(w, h);
            }
            long started = Stopwatch.GetTimestamp();
            Engine.FrameStats?.BeginFrame();
            Engine.Step(FixedStep);
            // Without a screen, a frame's time is the work it took.
            Engine.FrameStats?.FrameShown(Stopwatch.GetElapsedTime(started).TotalSeconds, Engine.Time.realtimeAsDouble);
            frames++;
        }
        Engine.Shutdown();
        return frames;
    }

    /// <summary>Runs exactly <paramref name="frames"/> frames.</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !Engine.QuitRequested; i++)
        {
            Engine.Step(FixedStep);
        }
    }
}
