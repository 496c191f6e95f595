/*
 * Builds a settings row in two layers: an invisible track that holds the button, and two full-size
 * faces stacked over it, one per state. Switch makes the row, caption and track, then calls Face
 * once for each state. It hides neither face and wires no click handler, so both are left to the
 * caller.
 */
using System.Numerics;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>Rows of the settings window: a caption on the left, its control on the right; the window grows by each row.</summary>
public static class SettingsRows
{
    public const float RowHeight = 130;

    /// <summary>An on/off switch row; returns the tappable switch and its two faces (the game shows one of them).</summary>
    public static (Button toggle, GameObject on, GameObject off) Switch(Transform window, string name, string caption)
    {
        var engine = window.gameObject.engine;
        var row = UiBuild.Rect(engine, name + " Row", window).Prefer(new Vector2(0, RowHeight));
        var label = ScreenParts.Label(row.transform, name, caption, 60);
        label.rectTransform.Stretch();
        // The right inset keeps the caption clear of the switch, which takes 50 + 230 = 280 units
        // from the right edge, leaving a gap of 20.
        label.rectTransform.offsetMin = new Vector2(50, 0);
        label.rectTransform.offsetMax = new Vector2(-300, 0);
        label.alignment = TextAnchor.MiddleLeft;

        // Fully transparent: it only catches the tap, which the faces let through by turning their
        // raycastTarget off.
        var track = UiBuild.Panel(engine, name + "Toggle", row.transform, Color.white.WithAlpha(0), 60);
        track.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-50, 0), new Vector2(230, 120), new Vector2(1, 0.5f));
        var toggle = track.gameObject.AddComponent<Button>();
        var on = Face(track.transform, name + "OnImage", Palette.mint, knobRight: true, GameText.Get(GameText.On));
        var off = Face(track.transform, name + "OffImage", Palette.locked, knobRight: false, GameText.Get(GameText.Off));
        return (toggle, on, off);
    }

    private static GameObject Face(Transform parent, string name, Color color, bool knobRight, string word)
    {
        var engine = parent.gameObject.engine;
        var pill = UiBuild.Panel(engine, name, parent, color, 60);
        pill.raycastTarget = false;
        pill.rectTransform.Stretch();
        var knob = UiBuild.Panel(engine, "Knob", pill.transform, Color.white);
        knob.sprite = UISprites.Circle();
        knob.raycastTarget = false;
        // Anchor, pivot and offset sign flip together, so the states mirror each other: on a
        // 230-wide track the "on" knob spans 120 to 220, the "off" knob 10 to 110.
        knob.rectTransform.Place(new Vector2(knobRight ? 1 : 0, 0.5f), new Vector2(knobRight ? -10 : 10, 0), new Vector2(100, 100), new Vector2(knobRight ? 1 : 0, 0.5f));
        var label = ScreenParts.Label(pill.transform, "Word", word, 40);
        label.rectTransform.Place(new Vector2(knobRight ? 0 : 1, 0.5f), new Vector2(knobRight ? 22 : -22, 0), new Vector2(100, 80), new Vector2(knobRight ? 0 : 1, 0.5f));
        return pill.gameObject;
    }
}
