using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using DipDye.Testing;

namespace DipDye.EndToEnd;

/// <summary>
/// In a language read from the right every screen of the game is the English one mirrored about the window's middle:
/// the in-game top row, the settings rows, the market's header and cards, the level end card, the offer. Played by the
/// demo in a real window, in English, Arabic and Hebrew, portrait and landscape; each screen's controls and labels, as
/// listed beside its picture from the canvas tree, stand where the English ones stand turned left for right, the
/// picture shows the controls' faces where the tree puts them, every label fits its control, and the basket of finished
/// eggs stays clear of the mirrored top row and card. The "not quite" card
/// answers the goal card, a piece of the room, and keeps its side as the room does.
/// </summary>
[Collection(WindowedPlayCollection.Name)]
public class RightToLeftWindowTests
{
    // The screens' pictures the demo takes, by name: the level, the settings over it, the sale, the offers, the market.
    private static readonly string[] Screens = ["in-game-3", "settings", "level-end-next", "level-end-sell", "offer", "offer-sold", "market", "not-quite"];

    // Parts placed beside a piece of the room: they keep their screen side in every language.
    private static readonly string[] KeepTheirSide = ["UIInGame/Safe Area/NotQuite"];

    private static readonly ConcurrentDictionary<(string language, string size), Lazy<string>> s_runs = new();

    public static TheoryData<string, string> Cases => new()
    {
        { "ar", "540x960" },
        { "he", "540x960" },
        { "ar", "1280x720" },
        { "he", "1280x720" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryScreenIsTheEnglishOneMirroredAboutTheMiddleAndEveryLabelFits(string language, string size)
    {
        var english = Shots("en", size);
        var mirrored = Shots(language, size);
        var faults = new List<string>();
        int compared = 0, baskets = 0;
        foreach (var screen in Screens)
        {
            using var en = Listing(english, screen);
            using var rtl = Listing(mirrored, screen);
            float width = rtl.RootElement.GetProperty("width").GetSingle();
            var before = Parts(en.RootElement);
            var after = Parts(rtl.RootElement);
            var missing = before.Keys.Except(after.Keys).ToList();
            if (missing.Count > 0)
            {
                faults.Add($"{screen}: not shown in {language}: {string.Join(", ", missing)}");
            }
            foreach (var (key, (x, w)) in before)
            {
                if (!after.TryGetValue(key, out var moved))
                {
                    continue;
                }
                bool keeps = KeepTheirSide.Any(p => key[(key.IndexOf(' ') + 1)..].StartsWith(p, StringComparison.Ordinal));
                float centre = x + w / 2, now = moved.x + moved.w / 2;
                float expected = keeps ? centre : width - centre;
                // A label as wide as its word moves by the difference of the words; anything else stays within a hair.
                float slack = 2 + MathF.Abs(moved.w - w);
                if (MathF.Abs(now - expected) > slack)
                {
                    faults.Add(string.Create(CultureInfo.InvariantCulture,
                        $"{screen}: {key} has its middle at x {now:0} in {language}, {centre:0} in English; {(keeps ? "kept" : "mirrored")}: {expected:0} ± {slack:0}"));
                }
                compared++;
            }
            LabelsFit(rtl.RootElement, $"{language} {size} {screen}", faults);
            LabelsFit(en.RootElement, $"en {size} {screen}", faults);
            CheckFaces(Picture(mirrored, screen), rtl.RootElement, faults);
            if (screen is "in-game-3" or "level-end-next")
            {
                // With the top row and the card on the other side, the basket is still framed clear of them.
                baskets += WindowShapeTests.CheckBasket(Picture(mirrored, screen), wickerShows: true);
            }
        }
        Assert.Equal(2, baskets);
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
        Assert.True(compared >= 100, $"only {compared} controls and labels were compared");
    }

    // The shots folder of one demo run; each language and size is played once for all the cases that need it.
    private static string Shots(string language, string size) =>
        s_runs.GetOrAdd((language, size), key => new Lazy<string>(() => Play(key.language, key.size))).Value;

    private static string Play(string language, string size)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"dipdye-e2e-rtl-{language}-" + Guid.NewGuid().ToString("N")[..8]);
        var shots = Path.Combine(dir, "shots");
        var run = AppProcess.RunWindowedSized(size, "--demo", "--quit-after-levels", "6", "--language", language, "--data-dir", dir,
            "--screenshots", shots, "--time-scale", AppProcess.WindowTimeScale);
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        return shots;
    }

    // The last picture of that name (a screen taken again once it came to rest counts).
    private static string Picture(string shots, string screen)
    {
        var picture = Directory.GetFiles(shots, "*-" + screen + ".png").Order().LastOrDefault();
        Assert.True(picture is not null, $"the demo in {shots} took no {screen} picture");
        return picture;
    }

    private static JsonDocument Listing(string shots, string screen) =>
        JsonDocument.Parse(File.ReadAllText(Path.ChangeExtension(Picture(shots, screen), ".controls.json")));

    // Every control and label by its path in the canvas tree (the n-th of a name counted), with its left edge and width.
    private static Dictionary<string, (float x, float w)> Parts(JsonElement root)
    {
        var parts = new Dictionary<string, (float x, float w)>();
        foreach (var kind in new[] { "controls", "labels" })
        {
            foreach (var part in root.GetProperty(kind).EnumerateArray())
            {
                var r = part.GetProperty("rect");
                var path = kind + " " + part.GetProperty("path").GetString();
                int n = 0;
                while (parts.ContainsKey(path + "#" + n))
                {
                    n++;
                }
                parts[path + "#" + n] = (r.GetProperty("x").GetSingle(), r.GetProperty("w").GetSingle());
            }
        }
        return parts;
    }

    // No label's line wider or block taller than its rect, none drawn under a readable height.
    private static void LabelsFit(JsonElement root, string where, List<string> faults)
    {
        foreach (var label in root.GetProperty("labels").EnumerateArray())
        {
            var text = label.GetProperty("text").GetString()!;
            if (!text.Any(char.IsLetterOrDigit))
            {
                continue;
            }
            float widest = label.GetProperty("widest").GetSingle(), room = label.GetProperty("room").GetSingle();
            float tall = label.GetProperty("tall").GetSingle(), roomHeight = label.GetProperty("roomHeight").GetSingle();
            float pixels = label.GetProperty("pixels").GetSingle();
            var name = label.GetProperty("path").GetString();
            if (widest > room + 1)
            {
                faults.Add($"{where}: {name} \"{text}\" is {widest:0} px wide in {room:0}");
            }
            if (tall > roomHeight + 1)
            {
                faults.Add($"{where}: {name} \"{text}\" is {tall:0} px tall in {roomHeight:0}");
            }
            if (pixels < LabelFit.Readable)
            {
                faults.Add($"{where}: {name} \"{text}\" is {pixels:0.0} px high");
            }
        }
    }

    // The picture shows each control that is on top in its own face colour where the tree puts it.
    private static void CheckFaces(string picturePath, JsonElement root, List<string> faults)
    {
        var pic = new Picture(picturePath);
        foreach (var c in root.GetProperty("controls").EnumerateArray())
        {
            if (!c.GetProperty("onTop").GetBoolean() || !c.TryGetProperty("face", out var face))
            {
                continue;
            }
            var r = c.GetProperty("rect");
            int x0 = (int)r.GetProperty("x").GetSingle(), y0 = (int)r.GetProperty("y").GetSingle();
            int x1 = (int)(x0 + r.GetProperty("w").GetSingle()), y1 = (int)(y0 + r.GetProperty("h").GetSingle());
            if (x1 - x0 < 8 || y1 - y0 < 8)
            {
                continue;
            }
            uint rgb = Convert.ToUInt32(face.GetString()![1..], 16);
            int near = pic.Count(Math.Max(x0, 0), Math.Max(y0, 0), Math.Min(x1, pic.width), Math.Min(y1, pic.height), p => Testing.Picture.Near(p, rgb, 24));
            if (near < (x1 - x0) * (y1 - y0) / 10)
            {
                faults.Add($"{Path.GetFileName(picturePath)}: {c.GetProperty("path").GetString()} shows its face {face.GetString()} in {near} of {(x1 - x0) * (y1 - y0)} pixels of its rect");
            }
        }
    }
}
