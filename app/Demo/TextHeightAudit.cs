using System.Globalization;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// The demo's check that every text it is shown stays readable: each text's height on the screen (the font's pixel
/// size) is counted as the demo plays, and at quit one "layout:" warning names each text that stood below
/// <see cref="Least"/> pixels at rest in a window of that size. A height held for only a few looks is a text
/// growing in or out with its card, not one at rest. A label whose widest line runs past its rect at rest (a word too
/// long for its button even at its smallest size) gets a "layout:" line too.
/// </summary>
public sealed class TextHeightAudit : Component
{
    /// <summary>The least pixel size a text must reach to count as readable.</summary>
    public const float Least = 11;

    // Every text at rest stays up for many frames; a look every few frames sees each of them.
    private const int FramesPerCheck = 5;

    private readonly UIDrawList _list = new();
    // Looks at one height that make a text at rest there: a third of a second of play.
    private const int LooksAtRest = 4;

    private readonly Dictionary<(string Size, string Text, int Tenths), int> _looks = [];
    private readonly Dictionary<(string Size, string Path, string Text), (int Looks, float Widest, float Room)> _wide = [];

    protected override void OnEnable() => engine.FrameReady += Check;

    protected override void OnDisable() => engine.FrameReady -= Check;

    private void Check()
    {
        if (engine.Time.frameCount % FramesPerCheck != 0)
        {
            return;
        }
        var ui = engine.UI;
        string size = ui.screenWidth.ToString(CultureInfo.InvariantCulture) + "x" + ui.screenHeight.ToString(CultureInfo.InvariantCulture);
        var shown = ui.BuildTextRuns(_list);
        foreach (var command in _list.commands)
        {
            // A run of marks alone (the "$" drawn on a coin) is part of a picture, not a text to read.
            // Only the small heights are counted: counting every text at every height (coin totals and level
            // numbers change with play) grew with each level of a long demo.
            if (command.text is { } run && run.pixelSize * 10 < Least * 10 - 0.5f && run.text.Any(char.IsLetterOrDigit))
            {
                var key = (size, run.text, (int)MathF.Round(run.pixelSize * 10));
                _looks[key] = _looks.GetValueOrDefault(key) + 1;
            }
        }
        // The labels are among the graphics the draw list just walked: a search of the whole scene for them cost more
        // than the frames it checked.
        for (int i = 0; i < shown.Count; i++)
        {
            if (shown[i].graphic is not Text label)
            {
                continue;
            }
            var (widest, room, _, _, _) = label.drawn;
            if (widest > room + 0.5f && label.text.Length > 0 && label.GetComponentInParent<Canvas>() is { } canvas)
            {
                float k = canvas.scaleFactor;
                var key = (size, label.gameObject.name, label.text);
                var (looks, _, _) = _wide.GetValueOrDefault(key);
                _wide[key] = (looks + 1, widest * k, room * k);
            }
        }
    }

    protected override void OnApplicationQuit()
    {
        var small = _looks.Where(l => l.Value >= LooksAtRest && l.Key.Tenths < Least * 10)
            .GroupBy(l => (l.Key.Size, l.Key.Text), l => l.Key.Tenths / 10f);
        foreach (var text in small.OrderBy(g => g.Min()))
        {
            Debug.LogWarning(string.Create(CultureInfo.InvariantCulture,
                $"layout: text \"{text.Key.Text}\" is {text.Min():0.0} px high at {text.Key.Size}, under {Least:0}"));
        }
        foreach (var ((size, path, text), (looks, widest, room)) in _wide)
        {
            if (looks >= LooksAtRest)
            {
                Debug.LogWarning(string.Create(CultureInfo.InvariantCulture,
                    $"layout: label {path} \"{text}\" is {widest:0} px wide in its {room:0} px control at {size}"));
            }
        }
    }
}
