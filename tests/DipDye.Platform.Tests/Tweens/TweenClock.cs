namespace DipDye.Platform.Tests.Tweens;

/// <summary>An engine stepped at an exact binary step so tween times land on frame boundaries.</summary>
internal sealed class TweenClock
{
    public const float Step = 0.125f;

    public Engine Engine { get; } = new(new EngineOptions { Headless = true });

    public TweenRunner Tweens => Engine.Tweens;

    public List<string> Errors { get; } = [];

    public TweenClock() =>
        Engine.Console.LineWritten += line =>
        {
            if (line.Type == LogType.Error)
            {
                Errors.Add(line.Message);
            }
        };

    /// <summary>Runs frames until <paramref name="seconds"/> more of game time have passed.</summary>
    public void Run(float seconds)
    {
        int frames = (int)Math.Round(seconds / Step);
        for (int i = 0; i < frames; i++)
        {
            Engine.Step(Step);
        }
    }

    public Transform NewObject(string name = "thing") => Engine.Create(name).transform;
}

/// <summary>A plain value for getter/setter tweens.</summary>
internal sealed class Box
{
    public float value = 0f;
}
