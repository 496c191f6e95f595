using DipDye.Platform;
using KivoSdk.UI.GDPR;
using Morva.Tests.Support;

namespace Morva.Tests;

/// <summary>
/// In a language read from the right every row of the consent pop-up and screens runs from the right: any two parts
/// side by side (a switch and its caption, the links, the banner's buttons) swap sides against the same screen in English.
/// </summary>
public sealed class MirroredRowsTests
{
    // Which of each two parts of one parent that sit side by side is further left, by the parts' paths.
    private static Dictionary<string, bool> SideBySide(string scene, string language)
    {
        using var world = new ConsentWorld(language: language);
        ConsentPreviewScenes.Build(world.Engine, scene);
        world.Engine.Step(1 / 60.0);
        var pairs = new Dictionary<string, bool>();
        var canvases = world.Engine.FindObjectsOfType<Canvas>();
        foreach (var parent in canvases.SelectMany(c => c.gameObject.GetComponentsInChildren<RectTransform>()))
        {
            var parts = parent.gameObject.GetComponentsInChildren<RectTransform>()
                .Where(rt => rt.transform.parent == parent.transform && rt.GetWorldCorners() is var c && c[2].X - c[0].X > 1).ToList();
            for (int i = 0; i < parts.Count; i++)
            {
                for (int j = i + 1; j < parts.Count; j++)
                {
                    var a = parts[i].GetWorldCorners();
                    var b = parts[j].GetWorldCorners();
                    float overlapY = MathF.Min(a[2].Y, b[2].Y) - MathF.Max(a[0].Y, b[0].Y);
                    float lower = MathF.Min(a[2].Y - a[0].Y, b[2].Y - b[0].Y);
                    bool apart = a[2].X <= b[0].X + 1 || b[2].X <= a[0].X + 1;
                    if (overlapY > lower / 2 && apart)
                    {
                        pairs[Path(parts[i]) + " | " + Path(parts[j])] = a[0].X < b[0].X;
                    }
                }
            }
        }
        return pairs;
    }

    private static string Path(RectTransform rt)
    {
        var names = new List<string>();
        for (var t = rt.transform; t is not null; t = t.parent)
        {
            names.Add(t.gameObject.name);
        }
        names.Reverse();
        return string.Join("/", names);
    }

    [Theory]
    [InlineData("consent", "ar")]
    [InlineData("consent", "he")]
    [InlineData("gdpr-initial", "ar")]
    [InlineData("gdpr-initial", "he")]
    [InlineData("gdpr-settings", "ar")]
    [InlineData("gdpr-banner", "he")]
    public void EveryRowRunsFromTheRight(string scene, string language)
    {
        var english = SideBySide(scene, "en");
        var mirrored = SideBySide(scene, language);
        Assert.NotEmpty(english);
        var same = english.Where(p => mirrored.TryGetValue(p.Key, out bool left) && left == p.Value).Select(p => p.Key).ToList();
        Assert.True(same.Count == 0, "not mirrored: " + string.Join("; ", same));
        Assert.Equal(english.Keys.Order(), mirrored.Keys.Order());
    }

    [Fact]
    public void ASwitchThatIsOnHasItsKnobAtTheRowsEnd()
    {
        foreach (var (language, end) in new[] { ("en", 1), ("ar", -1) })
        {
            using var world = new ConsentWorld(language: language);
            ConsentPreviewScenes.Build(world.Engine, "gdpr-initial");
            var toggle = world.Engine.FindObjectOfType<UIInitialGDPR>()!.AdsToggle!;
            // Where the knob is drawn, against its track: the canvas mirrors the switch with its row.
            float Side() => MathF.Sign(Middle(toggle.Knob!) - Middle(toggle.Base!.rectTransform));
            toggle.SetState(true);
            Assert.Equal(end, Side());
            toggle.SetState(false);
            Assert.Equal(-end, Side());
        }
    }

    private static float Middle(RectTransform rt)
    {
        var c = rt.GetWorldCorners();
        return (c[0].X + c[2].X) / 2;
    }
}
