using DipDye.Game;
using DipDye.Platform;
using DipDye.Platform.Raylib;
using DipDye.Testing;

namespace DipDye.EndToEnd;

/// <summary>
/// In every language the game ships, every label of every game screen, in each of its states (buttons, pills, switches,
/// cards), fits its control: no line drawn wider than the label's rect and no text shrunk under a readable size, measured
/// with the system's fonts as the window draws them, in the smallest portrait window the game supports, a common one and a
/// landscape one.
/// </summary>
[Collection(InProcessGameCollection.Name)]
public sealed class ScreenLabelFitTests
{
    private static readonly Lazy<SystemTextShaper> s_shaper = new(() => new SystemTextShaper(_ => { }));

    public static TheoryData<string> Languages => new("en", "fr", "de", "es", "it", "pt-BR", "nl", "ar", "he", "hi", "th", "ru", "tr", "pl", "ja");

    // A language added to the game's texts is checked here too.
    [Fact]
    public void TheLanguagesCheckedAreTheOnesTheGameShips()
    {
        var shipped = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Resources", StringTable.Folder), "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)!).Order();
        var checkedHere = Languages.Select(row => row.Data.Split('-')[0]).Order();
        Assert.Equal(shipped, checkedHere);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryLabelOfEveryScreenFitsItsControlAndReads(string language)
    {
        var bad = new List<string>();
        foreach (var (w, h) in new[] { (360, 640), (540, 960), (1280, 720) })
        {
            using var screens = new BuiltScreens(language, w, h, s_shaper.Value);
            Assert.StartsWith(language[..2], GameText.table.language, StringComparison.OrdinalIgnoreCase);
            screens.Engine.Step(1.0 / 60);
            EveryState(screens.Engine, $"{w}x{h}", bad);
        }
        Assert.True(bad.Count == 0, language + ":" + Environment.NewLine + string.Join(Environment.NewLine, bad));
    }

    private static void EveryState(Engine engine, string size, List<string> bad)
    {
        T Screen<T>() where T : Component => engine.FindObjectOfType<T>(includeInactive: true)!;

        var inGame = Screen<UIInGame>();
        inGame.HintButton!.gameObject.SetActive(true);
        inGame.LevelNumber!.text = "12";
        Check(engine, inGame.gameObject, size + " in-game", bad);

        var end = Screen<UILevelEnd>();
        end.cityName!.text = "Rome";
        end.coinText!.text = "1518";
        foreach (bool sell in new[] { false, true })
        {
            end.CityWillChange(sell);
            Check(engine, end.gameObject, size + (sell ? " level end, sell" : " level end, next"), bad);
        }

        var market = Screen<UIMarket>();
        market.NextPageButton!.gameObject.SetActive(true);
        market.PreviousPageButton!.gameObject.SetActive(true);
        market.UnlockNextPageButton!.gameObject.SetActive(true);
        var card = market.Cards[0];
        card.LoadFromUnlockable(new UnlockableCityModel { city = "Rio de Janeiro", price = 1518 }, 0, false);
        foreach (bool sold in new[] { false, true })
        {
            card.SoldContainer!.SetActive(sold);
            card.RewardedIcon!.SetActive(true);
            Check(engine, market.gameObject, size + (sold ? " market, sold card" : " market"), bad);
        }

        var offer = Screen<UIOffer>();
        offer.CityNameText!.text = "Rome";
        offer.firstStage!.SetActive(true);
        offer.secondStage!.SetActive(false);
        offer.BestOfferButton!.gameObject.SetActive(true);
        Check(engine, offer.gameObject, size + " offer", bad);
        offer.secondStage!.SetActive(true);
        offer.EarnDoubleButton!.gameObject.SetActive(true);
        offer.NoThanksButton!.gameObject.SetActive(true);
        Check(engine, offer.gameObject, size + " offer, sold", bad);

        var settings = Screen<UiSettings>();
        foreach (bool on in new[] { true, false })
        {
            foreach (var (onFace, offFace) in new[] { (settings.SoundOnImage, settings.SoundOffImage), (settings.MusicOnImage, settings.MusicOffImage),
                (settings.VibrationOnImage, settings.VibrationOffImage) })
            {
                onFace!.SetActive(on);
                offFace!.SetActive(!on);
            }
            Check(engine, settings.gameObject, size + (on ? " settings, on" : " settings, off"), bad);
        }

        var rate = engine.Instantiate(MarketScreens.RateUsTemplate)!;
        Check(engine, rate, size + " rating prompt", bad);
    }

    // Shows only this canvas, lets two seconds of play run (cards grow in, then rest) and measures every label drawn on it.
    private static void Check(Engine engine, GameObject canvasObject, string where, List<string> bad)
    {
        foreach (var c in engine.FindObjectsOfType<Canvas>(includeInactive: true))
        {
            c.enabled = c.gameObject == canvasObject;
        }
        for (int i = 0; i < 120; i++)
        {
            engine.Step(1.0 / 60);
        }
        engine.UI.BuildDrawList(new UIDrawList());
        LabelFit.Check(canvasObject.GetComponent<Canvas>()!, where, bad, lettersOnly: true);
    }
}
