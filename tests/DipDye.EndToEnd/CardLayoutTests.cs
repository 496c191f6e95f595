/*
 * Checks the layout of the game's own cards by comparing world-space rectangles, with no picture
 * taken. The constructor builds the screens and runs one frame; each test then changes a single
 * input, a card's height or the text language, finds objects by name and reads their boxes without
 * stepping again. xUnit makes a new instance for each case, so a resized card or a changed
 * language never reaches the next one. The game's statics are shared, though, so the class stays
 * in the in-process collection, whose tests do not run in parallel.
 */
using System.Numerics;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye.EndToEnd;

/// <summary>
/// The insides of the game's cards follow the card's size: built at their design size, squeezed shorter or drawn
/// taller, every part of a card stays inside it and clear of the others.
/// </summary>
[Collection(InProcessGameCollection.Name)]
public sealed class CardLayoutTests : IDisposable
{
    private readonly BuiltScreens _screens = new();
    private readonly Engine _engine;

    public CardLayoutTests()
    {
        _engine = _screens.Engine;
        // The rate-us window is a template, so it needs an instance before its card can be looked
        // up; the step after it lets one frame run over the finished set.
        _engine.Templates.Instantiate(MarketScreens.RateUsTemplate);
        _engine.Step(1.0 / 60);
    }

    public void Dispose() => _screens.Dispose();

    /// <summary>The first card named <paramref name="card"/> on the canvas <paramref name="canvas"/>; its parts are the children of its column.</summary>
    private RectTransform Card(string canvas, string card)
    {
        // Screens are built hidden, so inactive canvases must be searched too. Single throws when
        // a canvas name is missing or used twice.
        var root = _engine.FindObjectsOfType<Canvas>(includeInactive: true).Single(c => c.gameObject.name == canvas).transform;
        // The name alone is not enough: a match must also have a direct child called "Lines", the
        // column the tests measure.
        return Below(root).First(t => t.gameObject.name == card && Children(t).Any(c => c.gameObject.name == "Lines")).gameObject.GetComponent<RectTransform>()!;
    }

    private static IEnumerable<Transform> Children(Transform t) => Enumerable.Range(0, t.childCount).Select(t.GetChild);

    /// <summary>
    /// Depth first, each child ahead of its own descendants and the start itself left out, so First
    /// picks the earliest match in hierarchy order.
    /// </summary>
    private static IEnumerable<Transform> Below(Transform t) => Children(t).SelectMany(c => Below(c).Prepend(c));

    /// <summary>
    /// Takes the smallest and largest X and Y over the corners, so the result does not depend on
    /// corner order.
    /// </summary>
    private static (Vector2 min, Vector2 max) Box(RectTransform rt)
    {
        var corners = rt.GetWorldCorners();
        return (corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
    }

    public static TheoryData<string, string, float> Cards()
    {
        var data = new TheoryData<string, string, float>();
        (string canvas, string card)[] cards =
        [
            ("UIOffer", "CardObject"), ("UIOffer", "Sold Card"), ("UILevelEnd", "Card"), ("UIRateUs", "Card"), ("UIMarket", "Card0"),
            ("UIMarket", "SoldContainer"),
        ];
        foreach (var (canvas, card) in cards)
        {
            foreach (float height in new[] { 1f, 0.8f, 1.3f })
            {
                data.Add(canvas, card, height);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cards))]
    public void EveryPartOfACardStaysInsideItAndClearOfTheOthersWhateverItsHeight(string canvas, string name, float height)
    {
        var card = Card(canvas, name);
        // A card stretched over its parent (the market card's sold cover) takes its height from the parent.
        var sized = card.anchorMin == card.anchorMax ? card : card.transform.parent!.gameObject.GetComponent<RectTransform>()!;
        // Only the height changes: 500 becomes 400 at 0.8. This must come before any box is read.
        sized.sizeDelta = sized.sizeDelta with { Y = sized.sizeDelta.Y * height };
        var (cardMin, cardMax) = Box(card);
        var lines = Children(card.transform).Single(c => c.gameObject.name == "Lines");
        var parts = Children(lines)
            .Where(c => c.gameObject.activeSelf && c.gameObject.name != "Space")
            .Select(c => (name: c.gameObject.name, box: Box(c.gameObject.GetComponent<RectTransform>()!)))
            .ToList();
        // With fewer than two parts the pair check below would compare nothing and pass.
        Assert.True(parts.Count >= 2, name + " has " + parts.Count + " parts in its column");

        var faults = new List<string>();
        const float Hair = 0.5f;
        foreach (var (part, (min, max)) in parts)
        {
            if (min.X < cardMin.X - Hair || min.Y < cardMin.Y - Hair || max.X > cardMax.X + Hair || max.Y > cardMax.Y + Hair)
            {
                faults.Add($"{part} {min}-{max} leaves the card {cardMin}-{cardMax}");
            }
        }
        for (int i = 0; i < parts.Count; i++)
        {
            for (int j = i + 1; j < parts.Count; j++)
            {
                var (a, b) = (parts[i].box, parts[j].box);
                // Boxes overlap only when they cross by more than Hair on both axes: a top at
                // 100.4 over a bottom at 100 passes, 101 does not.
                bool overlap = a.min.X < b.max.X - Hair && b.min.X < a.max.X - Hair && a.min.Y < b.max.Y - Hair && b.min.Y < a.max.Y - Hair;
                if (overlap)
                {
                    faults.Add($"{parts[i].name} {a.min}-{a.max} lies over {parts[j].name} {b.min}-{b.max}");
                }
            }
        }
        Assert.True(faults.Count == 0, $"{canvas}/{name} at {height}x its height:\n" + string.Join("\n", faults));
    }

    // "Before" in reading order: from the left in English, from the right in Arabic and Hebrew, where the whole row
    // mirrors (the digits of the number keep their own order inside its label).
    [Theory]
    [InlineData("en")]
    [InlineData("ar")]
    [InlineData("he")]
    public void ACoinStandsBeforeItsAmountAndAWordBeforeItsNumberInEveryLanguage(string language)
    {
        _engine.UI.textLanguage = language;
        (string canvas, string holder, string[] parts)[] rows =
        [
            ("UIMarket", "Coins", ["Coin", "MoneyText"]),
            ("UIMarket", "SoldBasketImage", ["ProfitText", "Coin", "ProfitAmount"]),
            ("UIOffer", "Profit Box", ["Profit Word", "Profit Row"]),
            ("UIInGame", "Level Pill", ["LevelText", "LevelNumber"]),
        ];
        foreach (var (canvas, holder, parts) in rows)
        {
            var root = _engine.FindObjectsOfType<Canvas>(includeInactive: true).Single(c => c.gameObject.name == canvas).transform;
            var row = Below(root).First(t => t.gameObject.name == holder);
            var xs = parts.Select(p => Box(Below(row).First(t => t.gameObject.name == p).gameObject.GetComponent<RectTransform>()!).min.X).ToList();
            // The parts are listed in reading order, so their left edges must already be sorted:
            // 100, 140 fits English, 140, 100 fits Arabic.
            var reading = GameText.IsRightToLeft(language) ? xs.OrderDescending() : xs.Order();
            Assert.True(xs.SequenceEqual(reading), $"{language} {canvas}/{holder}: {string.Join(", ", parts.Zip(xs, (p, x) => p + " at " + x))}");
        }
    }
}
