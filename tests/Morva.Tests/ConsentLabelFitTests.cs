using DipDye.Platform;
using DipDye.Platform.Raylib;
using DipDye.Testing;
using KivoSdk.UI.GDPR;
using Morva.Tests.Support;

namespace Morva.Tests;

/// <summary>
/// In every language the game ships, every label of the consent pop-up and of every consent screen fits its control:
/// no line drawn wider than the label's rect, and no text shrunk under a readable size, measured with the system's
/// fonts as the window draws them, in the smallest portrait window the game supports and a common one.
/// </summary>
public sealed class ConsentLabelFitTests
{
    public static TheoryData<string> Languages => new("en", "fr", "de", "es", "it", "pt-BR", "nl", "ar", "he", "hi", "th", "ru", "tr", "pl", "ja");

    private static readonly Lazy<SystemTextShaper> s_shaper = new(() => new SystemTextShaper(_ => { }));

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryLabelOfThePopUpAndTheScreensFitsItsControlAndReads(string language)
    {
        var bad = new List<string>();
        foreach (var (w, h) in new[] { (360, 640), (540, 960) })
        {
            using var world = new ConsentWorld(language: language, size: (w, h));
            world.Engine.UI.textShaper = s_shaper.Value;
            ConsentPreviewScenes.Build(world.Engine, "consent");
            Check(world.Engine, $"{w}x{h} pop-up", bad);
            UserConsentManager.Instance.Window!.gameObject.SetActive(false);
            var ui = GDPRUI.Instance!;
            GDPRScreen?[] screens = [ui.InitialScreen, ui.WarningScreen, ui.LastScreen, ui.SettingsPanelOff, ui.SettingsPanelOn,
                ui.DeletePanel, ui.LearnMoreScreen, ui.FirstConsentScreen];
            foreach (var screen in screens)
            {
                ui.DeactivateAllScreens();
                screen!.gameObject.SetActive(true);
                Check(world.Engine, $"{w}x{h} {screen.gameObject.name}", bad);
            }
            ui.DeactivateAllScreens();
            ui.SupportBanner!.gameObject.SetActive(true);
            Check(world.Engine, $"{w}x{h} banner", bad);
        }
        Assert.True(bad.Count == 0, language + ":" + Environment.NewLine + string.Join(Environment.NewLine, bad));
    }

    private static void Check(Engine engine, string where, List<string> bad)
    {
        engine.Step(1 / 60.0);
        engine.UI.BuildDrawList(new UIDrawList());
        foreach (var canvas in engine.FindObjectsOfType<Canvas>())
        {
            LabelFit.Check(canvas, where, bad);
        }
    }
}
