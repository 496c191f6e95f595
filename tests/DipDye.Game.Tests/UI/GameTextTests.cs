/*
 * Checks the game's text tables: the shipped language files must agree with English key for key
 * and place for place, a device locale must pick its file, and a missing, broken or damaged text
 * must fall back to English. Cases about shipped texts load straight from the build's resources,
 * while the failure cases write their own tables into a temporary folder and load those. Whatever
 * a table reports lands in one list, so a case can pin the text shown and also how often the
 * trouble was reported. xUnit makes a new instance for each case, so list and folder start fresh.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using DipDye.Platform;

namespace DipDye.Game.Tests.UI;

public sealed partial class GameTextTests : IDisposable
{
    /// <summary>
    /// Shared by all cases, so it is only read; a case that needs a bad file makes one under
    /// _folder.
    /// </summary>
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "Resources");
    /// <summary>
    /// The Guid keeps cases and test processes running at the same time out of each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dipdye-strings-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _lines = [];

    public void Dispose()
    {
        // Cases that read only shipped tables never create the folder, and deleting a missing
        // directory throws.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    /// <summary>
    /// Parses the file without StringTable, so the expected texts cannot come from the fallbacks
    /// under test. The name hides System.IO.File inside this class, which is why the full name is
    /// spelled out elsewhere.
    /// </summary>
    private static Dictionary<string, string> File(string language) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(System.IO.File.ReadAllText(Path.Combine(Shipped, StringTable.Folder, language + ".json")))!;

    /// <summary>
    /// A new language file is checked for keys and places only once its code is added here.
    /// </summary>
    public static TheoryData<string> Languages() => ["en", "fr", "de", "es", "it", "pt", "nl", "ar", "he", "hi", "th", "ru", "tr", "pl", "ja"];

    /// <summary>
    /// Matches bare places such as {0}; one with a format or alignment, such as {0:N0}, would not
    /// be counted.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryKeyHasATextInEveryLanguageWithTheSamePlaces(string language)
    {
        var texts = File(language);
        // Sorting both sides makes this a comparison of sets that catches a surplus key as well as
        // a missing one.
        Assert.Equal(GameText.Keys.Order(), texts.Keys.Order());
        var english = File("en");
        foreach (var key in GameText.Keys)
        {
            Assert.False(string.IsNullOrWhiteSpace(texts[key]), key);
            // Sorted because a translation may reorder its places: "{0} of {1}" and "{1}: {0}"
            // both give {0}, {1}. Dropping or repeating one still fails.
            Assert.Equal(Placeholder().Matches(english[key]).Select(m => m.Value).Order(), Placeholder().Matches(texts[key]).Select(m => m.Value).Order());
        }
    }

    private StringTable Load(string locale, string root) => StringTable.Load(new ResourceLoader(root), SystemLocale.Parse(locale), _lines.Add);

    /// <summary>
    /// The region is ignored when its language has a file, the older code iw for Hebrew leads to
    /// he, and the C locale, which names no language, leads to en without a report.
    /// </summary>
    [Theory]
    [InlineData("ar_EG", "ar", "السوق")]
    [InlineData("pt_BR", "pt", "MERCADO")]
    [InlineData("iw_IL", "he", "שוק")]
    [InlineData("C", "en", "MARKET")]
    public void TheDevicesLanguagePicksTheFile(string locale, string file, string market)
    {
        var table = Load(locale, Shipped);
        Assert.Equal((file, market), (table.language, table[GameText.MarketTitle]));
        Assert.Empty(_lines);
    }

    [Fact]
    public void ALanguageWithoutAFileReadsInEnglishAndSaysSoOnce()
    {
        var table = Load("sw_KE", Shipped);
        Assert.Equal("SELL", table[GameText.Sell]);
        Assert.Equal(["Game texts: no texts for language 'sw-ke'; showing English"], _lines);
    }

    /// <summary>
    /// Arabic, Hindi and Thai have digits of their own, yet 12 must come out as 12 in each.
    /// </summary>
    [Theory]
    [InlineData("ar_SA", "الصفحة 12")]
    [InlineData("hi_IN", "पेज 12")]
    [InlineData("th_TH", "หน้า 12")]
    [InlineData("fr_FR", "PAGE 12")]
    public void NumbersKeepTheirPlainDigits(string locale, string page) =>
        Assert.Equal(page, Load(locale, Shipped).Format(GameText.Page, 12));

    [Fact]
    public void AKeyALanguageLacksReadsInEnglishAndAnUnknownKeyAsItselfEachSaidOnce()
    {
        var strings = Directory.CreateDirectory(Path.Combine(_folder, StringTable.Folder)).FullName;
        System.IO.File.WriteAllText(Path.Combine(strings, "en.json"), """{"a": "A {0}", "b": "B"}""");
        System.IO.File.WriteAllText(Path.Combine(strings, "fr.json"), """{"a": "le {0}"}""");
        var table = Load("fr_FR", _folder);
        // Reading b and c twice is what proves each is reported once. The tuple is evaluated from
        // left to right, which fixes the order of the two lines below.
        Assert.Equal(("le 3", "B", "B", "c", "c"), (table.Format("a", 3), table["b"], table["b"], table["c"], table["c"]));
        Assert.Equal(["Game texts: 'b' has no 'fr' text; showing English", "Game texts: no text for 'c'"], _lines);
    }

    [Fact]
    public void AFileThatDoesNotParseLeavesEnglishAndABrokenPatternItsEnglishOne()
    {
        var strings = Directory.CreateDirectory(Path.Combine(_folder, StringTable.Folder)).FullName;
        System.IO.File.WriteAllText(Path.Combine(strings, "en.json"), """{"a": "A {0}"}""");
        // This is valid JSON whose pattern lacks a closing brace, so it goes wrong only when
        // formatted, whereas the ja file already fails to parse.
        System.IO.File.WriteAllText(Path.Combine(strings, "de.json"), """{"a": "kaputt {1"}""");
        System.IO.File.WriteAllText(Path.Combine(strings, "ja.json"), "{ not json");
        Assert.Equal("A 1", Load("de_DE", _folder).Format("a", 1));
        Assert.Equal("A 1", Load("ja_JP", _folder).Format("a", 1));
        Assert.Contains(_lines, l => l.StartsWith("Game texts: 'a' in 'de' is not a usable pattern", StringComparison.Ordinal));
        Assert.Contains(_lines, l => l.StartsWith("Game texts: Strings/ja does not parse", StringComparison.Ordinal));
    }

    /// <summary>
    /// Damaging en matters most, because that is the file the other languages fall back to.
    /// </summary>
    public static TheoryData<string, string> Damage()
    {
        var data = new TheoryData<string, string>();
        foreach (var language in new[] { "en", "fr", "ja" })
        {
            foreach (var damage in new[] { "empty", "random", "wrong-typed", "null", "array", "no texts", "missing", "one text lost" })
            {
                data.Add(language, damage);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedTableShowsEnglishForEveryKeyWithOneLine(string language, string damage)
    {
        var strings = Path.Combine(_folder, StringTable.Folder);
        Directory.CreateDirectory(strings);
        // Copying the whole shipped set leaves the target as the one damaged file.
        foreach (var file in Directory.GetFiles(Path.Combine(Shipped, StringTable.Folder)))
        {
            System.IO.File.Copy(file, Path.Combine(strings, Path.GetFileName(file)));
        }
        var target = Path.Combine(strings, language + ".json");
        var sound = File(language);
        switch (damage)
        {
            case "missing":
                System.IO.File.Delete(target);
                break;
            case "one text lost":
                sound.Remove(GameText.MarketTitle);
                System.IO.File.WriteAllText(target, JsonSerializer.Serialize(sound));
                break;
            case "random":
                // A fixed formula (0, 131, 11, ...) rather than a random source, so a failure
                // repeats exactly.
                System.IO.File.WriteAllBytes(target, [.. Enumerable.Range(0, 700).Select(i => (byte)(i * 131 % 251))]);
                break;
            default:
                System.IO.File.WriteAllText(target, damage switch
                {
                    "empty" => "",
                    "wrong-typed" => """{"in_game.level": 5, "market.title": ["MARKET"]}""",
                    "null" => "null",
                    "array" => "[]",
                    _ => "{}",
                });
                break;
        }

        // Unlike Load, this passes the built-in English, which is needed when en.json itself is
        // the damaged file.
        var table = StringTable.Load(new ResourceLoader(_folder), SystemLocale.Parse(language == "en" ? "en_GB" : language), _lines.Add, BuiltInContent.English);
        var english = File("en");
        // ToList makes all the lookups happen here, so the count of reports at the end covers
        // every key.
        var shown = GameText.Keys.Select(k => (k, table[k])).ToList();

        foreach (var (key, text) in shown)
        {
            // A key with no text anywhere reads as itself, so equality would mean that every
            // fallback failed.
            Assert.NotEqual(key, text);
        }
        Assert.Equal(english[GameText.MarketTitle], table[GameText.MarketTitle]);
        // With one text lost the rest of the file still counts, so the page text stays in its own
        // language.
        if (damage != "one text lost")
        {
            Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, english[GameText.Page], 12), table.Format(GameText.Page, 12));
        }
        Assert.Single(_lines);
    }
}
