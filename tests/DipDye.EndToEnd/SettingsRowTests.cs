using System.Numerics;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye.EndToEnd;

/// <summary>
/// A settings row as laid out in the window: the caption at the start of the row and the switch at its end, mirrored
/// for a language read from the right as the consent screens are; on, the knob stands at the row's end; the switch's
/// word keeps beside its knob, never under it.
/// </summary>
[Collection(InProcessGameCollection.Name)]
public class SettingsRowTests
{
    private static UIRect Box(RectTransform rt)
    {
        var frame = UILayout.Resolve(rt);
        var c = frame.Corners();
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return new UIRect(min, max - min);
    }

    private static bool Overlap(UIRect a, UIRect b) => a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;

    // The canvas mirrors the row by itself: a row that also turned itself round would come out unmirrored.
    [Theory]
    [InlineData("en", false)]
    [InlineData("ar", true)]
    [InlineData("he", true)]
    public void TheRowMirrorsForALanguageReadFromTheRightAndTheWordKeepsOffTheKnob(string language, bool rightToLeft)
    {
        var engine = new Engine(new EngineOptions { Headless = true, ScreenWidth = 540, ScreenHeight = 960, ResourcesRoot = Path.Combine(AppProcess.RepoRoot, "app", "Resources") });
        engine.UI.textLanguage = language;
        var (canvas, _) = UiBuild.Canvas(engine, "Settings Check", 0);
        var window = canvas.transform.AddSafeArea().transform.AddColumn("Window", 0, default, stretch: true);
        var (toggle, on, off) = SettingsRows.Switch(window.transform, "Sound", "SOUND");
        engine.Step(1 / 60.0);

        var caption = Box(window.transform.FindDeep("Sound")!.gameObject.GetComponent<RectTransform>()!);
        var control = Box(toggle.GetComponent<RectTransform>()!);
        Assert.True(rightToLeft ? caption.center.X > control.center.X : caption.center.X < control.center.X,
            $"caption at {caption.center.X:0}, switch at {control.center.X:0}, right to left: {rightToLeft}");

        foreach (var (face, isOn) in new[] { (on, true), (off, false) })
        {
            var knob = Box(face.transform.FindDeep("Knob")!.gameObject.GetComponent<RectTransform>()!);
            var word = Box(face.transform.FindDeep("Word")!.gameObject.GetComponent<RectTransform>()!);
            Assert.False(Overlap(knob, word), $"{(isOn ? "on" : "off")}: the word {word} lies under the knob {knob}");
            // On, the knob at the row's end: the right, or the left when the row is mirrored.
            bool knobRight = knob.center.X > Box(face.GetComponent<RectTransform>()!).center.X;
            Assert.Equal(isOn != rightToLeft, knobRight);
        }
    }

    [Theory]
    [InlineData("ar", true)]
    [InlineData("he-IL", true)]
    [InlineData("iw", true)]
    [InlineData("en", false)]
    [InlineData("th", false)]
    [InlineData("pt-BR", false)]
    public void ArabicAndHebrewReadFromTheRight(string language, bool rightToLeft) =>
        Assert.Equal(rightToLeft, GameText.IsRightToLeft(language));
}
