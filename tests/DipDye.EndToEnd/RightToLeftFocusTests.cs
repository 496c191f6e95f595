using DipDye.Game;
using DipDye.Platform;

namespace DipDye.EndToEnd;

/// <summary>
/// The keyboard walks a mirrored screen in the same order as the English one: rows from the top, each from the side the
/// language starts, so in Arabic and Hebrew the top row goes hint, restart, settings from the right as it goes from the
/// left in English, and the settings window goes down its rows with each row's switch where the row ends.
/// </summary>
[Collection(InProcessGameCollection.Name)]
public sealed class RightToLeftFocusTests
{
    [Theory]
    [InlineData("ar", "540x960")]
    [InlineData("he", "540x960")]
    [InlineData("ar", "1280x720")]
    public void TheFocusWalksAMirroredScreenInTheEnglishOrder(string language, string size)
    {
        var english = Orders("en", size);
        var mirrored = Orders(language, size);
        Assert.Equal(["HintButton", "RestartButton", "SettingsButton"], english["in-game"]);
        Assert.Equal(english["in-game"], mirrored["in-game"]);
        Assert.Equal(english["settings"], mirrored["settings"]);
        Assert.Contains("SoundToggle", english["settings"]);
    }

    private static Dictionary<string, List<string>> Orders(string language, string size)
    {
        var (w, h) = (int.Parse(size.Split('x')[0], System.Globalization.CultureInfo.InvariantCulture),
            int.Parse(size.Split('x')[1], System.Globalization.CultureInfo.InvariantCulture));
        using var screens = new BuiltScreens(language, w, h);
        var engine = screens.Engine;
        var focus = engine.Create("Focus").AddComponent<KeyboardFocus>(k => k.levelInPlay = () => null);
        var inGame = engine.FindObjectOfType<UIInGame>(includeInactive: true)!;
        var settings = engine.FindObjectOfType<UiSettings>(includeInactive: true)!;
        inGame.ActivateCanvas();
        inGame.HintButton!.gameObject.SetActive(true);
        var orders = new Dictionary<string, List<string>>();
        foreach (var (screen, open) in new[] { ("in-game", false), ("settings", true) })
        {
            if (open)
            {
                settings.ActivateCanvas();
            }
            for (int i = 0; i < 90; i++)
            {
                engine.Step(1.0 / 60);
            }
            orders[screen] = focus.Items().Select(item => item.target.name).ToList();
        }
        return orders;
    }
}
