/*
 * Builds a lit scene and then drives the adverts through KivoAds from a coroutine, so each step
 * waits for the ad state it needs instead of counting frames. Build only sets the scene up and
 * starts the routine; the rest happens as the engine steps. The simulated SDK is used to see when
 * an advert is up and to close the interstitial. The waits on conditions have no time limit, so an
 * advert that never answers stops the sequence there.
 */
using System.Collections;
using System.Numerics;
using DipDye.Platform;

namespace Morva.Tests.Support;

/// <summary>
/// A small scene that puts each advert up in turn: the banner under a lit egg, then an interstitial, then a
/// rewarded video watched to the end. With a folder it saves a picture of each ("ads-banner.png" and so on).
/// </summary>
public static class AdsShowcase
{
    public static readonly Color Background = Color.FromHex(0x87CEEB);

    public static void Build(Engine engine, SimulatedMediationSdk? sdk, string? screenshotFolder, bool quitWhenDone)
    {
        var cam = engine.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.localPosition = new Vector3(0, 0, -3f);
        cam.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 45;
            c.backgroundColor = Background;
        });
        cam.AddComponent<BannerCameraInset>();
        var light = engine.Create("Light");
        light.transform.localRotation = Rotation.LookRotation(Vector3.UnitZ, Vector3.UnitY);
        light.AddComponent<Light>(l => l.ambient = new Color(0.3f, 0.3f, 0.3f));
        var egg = engine.Create("Egg");
        egg.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Meshes.Egg(1.3f, 1.0f, 48, 48);
            r.sharedMaterial = new Material("lit") { color = Color.FromHex(0xD0308C) };
        });
        engine.Instantiate(BannerBackground.TemplateName);
        var runner = engine.Create("Showcase").AddComponent<ShowcaseRunner>();
        runner.StartRoutine(Run(engine, sdk, screenshotFolder, quitWhenDone));
    }

    private static IEnumerator Run(Engine engine, SimulatedMediationSdk? sdk, string? folder, bool quit)
    {
        KivoAds.Initialize();
        KivoAds.SetAdConditions(0, 0, 3, 0);
        // Both must hold before the first picture: the banner has a height, and a rewarded video
        // is loaded for the last part.
        yield return new WaitUntil(() => KivoAds.BannerHeightPixels > 0 && KivoAds.IsRewardedLoaded(false));
        yield return new WaitForSecondsRealtime(0.5f);
        Shot(engine, folder, "ads-banner");
        yield return new WaitForSecondsRealtime(0.3f);

        bool closed = false;
        KivoAds.ShowInterstitial(() => closed = true, ignoreConditions: true);
        // The closed flag also ends this wait when the callback comes without a closable advert
        // having been seen, as it must when sdk is null.
        yield return new WaitUntil(() => sdk?.Interstitial is { CanClose: true } || closed);
        yield return new WaitForSecondsRealtime(0.3f);
        Shot(engine, folder, "ads-interstitial");
        yield return new WaitForSecondsRealtime(0.3f);
        sdk?.TapClose();
        yield return new WaitUntil(() => closed);

        // Three states: null until the callback has answered, then true or false for whether the
        // reward was paid.
        bool? paid = null;
        KivoAds.ShowRewardedVideo(ok => paid = ok, "hint");
        // An answer that arrives before any view appears ends the wait too.
        yield return new WaitUntil(() => sdk?.Rewarded is not null || paid is not null);
        yield return new WaitForSecondsRealtime(1.2f);
        Shot(engine, folder, "ads-rewarded");
        yield return new WaitUntil(() => paid is not null);
        engine.Console.Log($"Showcase: rewarded video paid out: {paid}");
        yield return new WaitForSecondsRealtime(0.5f);
        if (quit)
        {
            engine.Quit();
        }
    }

    private static void Shot(Engine engine, string? folder, string name)
    {
        // Without a folder the sequence runs the same, with the same pauses, but saves nothing.
        if (folder is not null)
        {
            engine.Screenshots.RequestFile(Path.Combine(folder, name + ".png"));
        }
    }

    /// <summary>
    /// Has no behaviour of its own; it gives the coroutine a component to run on.
    /// </summary>
    private sealed class ShowcaseRunner : Component;
}
