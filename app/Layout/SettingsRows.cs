using System.Numerics;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// Rows of the settings window: a caption at the start of the row, its control at the end (at the left in a language
/// read from the right, where the canvas mirrors); the window grows by each row.
/// </summary>
public static class SettingsRows
{
    public const float RowHeight = 130;

    /// <summary>The switch's size, its knob's, and the room kept round them.</summary>
    public const float SwitchWidth = 230, SwitchHeight = 120, KnobSize = 100, KnobInset = 10, WordInset = 18;

    /// <summary>The room at either end of a row and between its caption and its switch.</summary>
    public const float RowInset = 50, CaptionGap = 20;

    /// <summary>An on/off switch row; returns the tappable switch and its two faces (the game shows one of them).</summary>
    public static (Button toggle, GameObject on, GameObject off) Switch(Transform window, string name, string caption)
    {
        var engine = window.gameObject.engine;
        var row = window.AddRow(name + " Row", CaptionGap, new UIInsets(RowInset, 0, RowInset, 0)).Prefer(new Vector2(0, RowHeight));
        var label = ScreenParts.Label(row.transform, name, caption, 60);
        label.rectTransform.Prefer(new Vector2(0, RowHeight), new Vector2(1, 0));
        label.alignment = TextAnchor.MiddleLeft;

        var track = UiBuild.Panel(engine, name + "Toggle", row.transform, Color.white.WithAlpha(0), 60);
        track.rectTransform.Prefer(new Vector2(SwitchWidth, SwitchHeight));
        var toggle = track.gameObject.AddComponent<Button>();
        // On, the knob sits at the row's end; off, at its start.
        var on = Face(track.transform, name + "OnImage", Palette.mint, knobAtEnd: true, GameText.Get(GameText.On));
        var off = Face(track.transform, name + "OffImage", Palette.locked, knobAtEnd: false, GameText.Get(GameText.Off));
        return (toggle, on, off);
    }

    private static GameObject Face(Transform parent, string name, Color color, bool knobAtEnd, string word)
    {
        var engine = parent.gameObject.engine;
        var pill = UiBuild.Panel(engine, name, parent, color, 60);
        pill.raycastTarget = false;
        pill.rectTransform.Stretch();
        // The word takes the pill beside the knob, never under it; a longer word shrinks to fit there.
        var row = pill.transform.AddRow("Row", WordInset / 2, new UIInsets(knobAtEnd ? WordInset : KnobInset, 0, knobAtEnd ? KnobInset : WordInset, 0));
        var label = ScreenParts.Label(row.transform, "Word", word, 40);
        label.rectTransform.Prefer(new Vector2(0, SwitchHeight - 40), new Vector2(1, 0));
        var knob = UiBuild.Panel(engine, "Knob", row.transform, Color.white);
        knob.sprite = UISprites.Circle();
        knob.raycastTarget = false;
        knob.rectTransform.Prefer(new Vector2(KnobSize));
        if (!knobAtEnd)
        {
            knob.transform.SetAsFirstSibling();
        }
        return pill.gameObject;
    }
}
