using System.Numerics;
using DipDye.Platform;
using KivoSdk;
using KivoSdk.UI.GDPR;

namespace Morva.Tests.Support;

/// <summary>
/// Still scenes that show the consent pop-up or one consent screen over a plain backdrop, for the window
/// tests. They expect the SDK set up (templates registered and built).
/// </summary>
public static class ConsentPreviewScenes
{
    public static readonly Color Backdrop = Color.FromHex(0xFFF1E0);

    /// <summary>The scene names: "consent" (the pop-up) and "gdpr-" + a consent screen.</summary>
    public static readonly string[] Names = ["consent", "gdpr-initial", "gdpr-warning", "gdpr-settings", "gdpr-banner"];

    public static Action<Engine>? For(string name) => Names.Contains(name) ? e => Build(e, name) : null;

    public static void Build(Engine engine, string name)
    {
        var cam = engine.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.localPosition = new Vector3(0, 0, -3f);
        cam.AddComponent<Camera>(c => c.backgroundColor = Backdrop);

        if (name == "consent")
        {
            UserConsentManager.Instance.ShowPopup(() => engine.Console.Log("consent preview accepted"));
            return;
        }
        var ui = GDPRUI.Instance;
        switch (name)
        {
            case "gdpr-initial":
                ui?.ActivateInitialScreen();
                break;
            case "gdpr-warning":
                ui?.ActivateWarningScreen(false, true, false);
                break;
            case "gdpr-settings":
                ui?.ActivateSettingsPanel();
                break;
            case "gdpr-banner":
                ui?.ActivateSupportBanner();
                break;
        }
    }
}
