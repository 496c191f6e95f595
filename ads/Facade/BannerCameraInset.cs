using System.Numerics;
using DipDye.Platform;

namespace Morva;

/// <summary>
/// Put on a camera: its view starts above the banner, so the banner never covers what the camera shows.
/// </summary>
public sealed class BannerCameraInset : Component
{
    private int _pixels;
    private int _screenHeight;

    protected override void OnEnable()
    {
        KivoAds.BannerHeightChanged += OnBannerHeight;
        OnBannerHeight(KivoAds.BannerHeightPixels);
    }

    protected override void OnDisable() => KivoAds.BannerHeightChanged -= OnBannerHeight;

    // The window can change size while the banner stays up.
    protected override void LateUpdate()
    {
        if (engine.UI.screenHeight != _screenHeight)
        {
            Apply();
        }
    }

    private void OnBannerHeight(int pixels)
    {
        _pixels = pixels;
        Apply();
    }

    private void Apply()
    {
        var camera = GetComponent<Camera>();
        _screenHeight = engine.UI.screenHeight;
        if (camera is null || _screenHeight <= 0)
        {
            return;
        }
        float bottom = Math.Clamp((float)_pixels / _screenHeight, 0f, 0.5f);
        camera.rect = new Vector4(0, bottom, 1, 1 - bottom);
    }
}
