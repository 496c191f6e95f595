using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// The keys of the game's own texts, and the table they are read from. The texts live in ui/Strings/CODE.json,
/// one file per language; the composition root loads the one for the player's language. Numbers are put in
/// with plain digits (<see cref="Format"/>), so levels and coin amounts read the same in every language.
/// </summary>
public static class GameText
{
    public const string Level = "in_game.level";
    public const string Hint = "in_game.hint";
    public const string NotQuite = "in_game.not_quite";
    public const string Match = "in_game.match";
    public const string Restart = "in_game.restart";
    public const string AdBadge = "ad_badge";
    public const string WellDone = "level_end.well_done";
    public const string CityComplete = "level_end.city_complete";
    public const string Next = "level_end.next";
    public const string Sell = "level_end.sell";
    public const string MarketTitle = "market.title";
    public const string Page = "market.page";
    public const string NewPage = "market.new_page";
    public const string Sold = "market.sold";
    public const string Profit = "market.profit";
    public const string Loss = "market.loss";
    public const string OfferTitle = "offer.title";
    public const string OfferCount = "offer.count";
    public const string SpecialOffer = "offer.special";
    public const string OfferSays = "offer.says";
    public const string Bought = "offer.bought";
    public const string Accept = "offer.accept";
    public const string NextOffer = "offer.next";
    public const string BestOffer = "offer.best";
    public const string SoldTitle = "offer.sold";
    public const string SellAmount = "offer.sell_amount";
    public const string BuyAmount = "offer.buy_amount";
    public const string ProfitTitle = "offer.profit";
    public const string LossTitle = "offer.loss";
    public const string DoubleCoins = "offer.double";
    public const string NoThanks = "offer.no_thanks";
    public const string SettingsTitle = "settings.title";
    public const string Vibration = "settings.vibration";
    public const string Sound = "settings.sound";
    public const string Music = "settings.music";
    public const string On = "settings.on";
    public const string Off = "settings.off";
    public const string PrivacyPolicy = "settings.privacy";
    public const string RateTitle = "rate.title";
    public const string RateLine = "rate.line";
    public const string Loading = "boot.loading";
    public const string Tagline = "boot.tagline";
    public const string TutorialCover = "tutorial.cover";
    public const string TutorialOrder = "tutorial.order";

    // The texts of one run (GameHost's scope).
    private sealed class Texts
    {
        public StringTable? table;
    }

    /// <summary>The texts in the player's language; until the game sets it, English from the shipped files.</summary>
    public static StringTable table
    {
        get => GameHost.scope.parts.Get<Texts>().table ??= s_shipped.Value;
        set => GameHost.scope.parts.Get<Texts>().table = value;
    }

    // The shipped English texts are the same for every run: read once.
    private static readonly Lazy<StringTable> s_shipped = new(static () =>
        StringTable.Load(new ResourceLoader(Path.Combine(AppContext.BaseDirectory, "Resources")), SystemLocale.Unknown, _ => { }, BuiltInContent.English));

    /// <summary>Whether the player's language reads from the right (Arabic, Hebrew): rows of a label and its control mirror.</summary>
    public static bool RightToLeft => IsRightToLeft(table.language);

    /// <summary>Whether a language code ("ar", "he-IL", the old "iw") names a language written from the right.</summary>
    public static bool IsRightToLeft(string language) => LanguageMatch.ReadsFromTheRight(language);

    /// <summary>Every key above, for the check that each language file has them all.</summary>
    public static IReadOnlyList<string> Keys { get; } =
        [.. typeof(GameText).GetFields().Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!)];

    public static string Get(string key) => table[key];

    public static string Format(string key, params object[] values) => table.Format(key, values);
}
