using DipDye.Platform;

namespace DipDye;

/// <summary>Logs one texel of a camera's target texture once the host has copied it back (for the window tests).</summary>
public sealed class ReadBackReport : Component
{
    private bool _done;

    public RenderTexture? target { get; set; }

    protected override void Update()
    {
        if (_done || target is null || target.renderVersion < 3)
        {
            return;
        }
        _done = true;
        var c = target.GetPixel(target.width / 2, target.height / 2);
        Debug.Log($"render texture read back: {c.r},{c.g},{c.b},{c.a}");
    }
}
