using System.Globalization;
using System.Numerics;
using System.Text.Json;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// The demo's check that every screen fits the window: each frame it lists the controls a player can tap and logs one
/// "layout:" line for a control that leaves the safe area above the banner, and one when a screen is first seen whole.
/// Beside each screenshot it writes the controls it shows ("NNN-name.controls.json"), so a picture can be checked
/// against the canvas tree it was drawn from.
/// </summary>
public sealed class LayoutAudit : Component
{
    private readonly List<UIControl> _controls = [];
    private readonly HashSet<string> _reported = [];
    private readonly HashSet<string> _seen = [];
    private readonly Dictionary<Canvas, int> _perCanvas = [];

    protected override void OnEnable()
    {
        engine.FrameReady += Check;
        engine.Screenshots.Saved += WriteControls;
    }

    protected override void OnDisable()
    {
        engine.FrameReady -= Check;
        engine.Screenshots.Saved -= WriteControls;
    }

    // Without a window nothing is drawn, and every screen and move stays up for many frames: a headless run checks
    // one frame in four, which keeps the audit from costing more than the frames it audits.
    private const int HeadlessFramesPerCheck = 4;

    private void Check()
    {
        if (engine.Options.Headless && engine.Time.frameCount % HeadlessFramesPerCheck != 0)
        {
            return;
        }
        var ui = engine.UI;
        ui.FindControls(_controls);
        var safe = ui.safeArea;
        string size = ui.screenWidth.ToString(CultureInfo.InvariantCulture) + "x" + ui.screenHeight.ToString(CultureInfo.InvariantCulture);
        _perCanvas.Clear();
        foreach (var c in _controls)
        {
            if (c.canvas.drawsOutsideSafeArea)
            {
                continue;
            }
            _perCanvas[c.canvas] = _perCanvas.GetValueOrDefault(c.canvas) + 1;
            if (!c.IsInside(safe) && _reported.Add(c.path + " " + size + " " + Rect(c.screenRect)))
            {
                Debug.LogWarning($"layout: {c.path} at {Rect(c.screenRect)} is outside the safe area {Rect(safe)} of {size}");
            }
        }
        foreach (var (canvas, count) in _perCanvas)
        {
            if (_seen.Add(canvas.name + " " + size))
            {
                Debug.Log($"layout: {canvas.name} shown at {size} with {count} controls; safe area {Rect(safe)}");
            }
        }
    }

    private static string Rect(UIRect r) => string.Create(CultureInfo.InvariantCulture, $"{r.min.X:0},{r.min.Y:0} {r.width:0}x{r.height:0}");

    /// <summary>The shown controls beside the picture, in its pixels (origin top left, as the picture is read).</summary>
    private void WriteControls(string picture)
    {
        var ui = engine.UI;
        ui.FindControls(_controls);
        int h = ui.screenHeight;
        var path = Path.ChangeExtension(picture, ".controls.json");
        try
        {
            using var file = File.Create(path);
            using var json = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true });
            json.WriteStartObject();
            json.WriteNumber("width", ui.screenWidth);
            json.WriteNumber("height", h);
            WriteRect(json, "safeArea", ui.safeArea, h);
            json.WriteStartArray("controls");
            foreach (var c in _controls)
            {
                json.WriteStartObject();
                json.WriteString("path", c.path);
                json.WriteBoolean("banner", c.canvas.drawsOutsideSafeArea);
                WriteRect(json, "rect", c.screenRect, h);
                var centre = c.screenRect.center;
                bool onTop = ui.Raycast(centre) is { } hit && hit.GetComponentInParent<Selectable>() == c.control;
                json.WriteBoolean("onTop", onTop);
                if (PlainFace(c.control) is { } face && !Overlaid(c))
                {
                    json.WriteString("face", face);
                }
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("layout: could not write " + path + ": " + ex.Message);
        }
    }

    private static void WriteRect(Utf8JsonWriter json, string name, UIRect r, int screenHeight)
    {
        json.WriteStartObject(name);
        json.WriteNumber("x", MathF.Round(r.min.X, 1));
        json.WriteNumber("y", MathF.Round(screenHeight - r.max.Y, 1));
        json.WriteNumber("w", MathF.Round(r.width, 1));
        json.WriteNumber("h", MathF.Round(r.height, 1));
        json.WriteEndObject();
    }

    /// <summary>Whether something drawn inside the control covers most of it (a "sold" veil), so its own face hardly shows.</summary>
    private static bool Overlaid(in UIControl c)
    {
        float area = c.screenRect.width * c.screenRect.height;
        float scale = c.canvas.scaleFactor;
        foreach (var image in c.control.GetComponentsInChildren<Image>())
        {
            if (image.gameObject == c.control.gameObject || image.color.a < 0.3f)
            {
                continue;
            }
            var corners = image.rectTransform.GetWorldCorners();
            var size = (Vector2.Max(corners[0], corners[2]) - Vector2.Min(corners[0], corners[2])) * scale;
            if (size.X * size.Y >= 0.8f * area)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>"#RRGGBB" of a control drawn in one opaque colour (a plain or rounded face), else null.</summary>
    private static string? PlainFace(Selectable control)
    {
        if (control.targetGraphic is not Image image || image.color.a < 0.95f)
        {
            return null;
        }
        var name = image.sprite?.texture.name;
        if (name is not null && !name.StartsWith("rounded", StringComparison.Ordinal) && name != "circle")
        {
            return null;
        }
        Color32 c = image.color;
        return string.Create(CultureInfo.InvariantCulture, $"#{c.r:X2}{c.g:X2}{c.b:X2}");
    }
}
