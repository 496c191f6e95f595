using DipDye.Platform;

namespace DipDye;

/// <summary>Asks for one named screenshot (kept when --screenshots is given) once its screen has settled.</summary>
public sealed class ScreenshotOnce : Component
{
    private bool _done;

    public string shotName { get; set; } = "screen";

    public float afterSeconds { get; set; } = 1f;

    protected override void Update()
    {
        if (!_done && Time.unscaledTime >= afterSeconds)
        {
            _done = true;
            engine.Screenshots.Request(shotName);
        }
    }
}
