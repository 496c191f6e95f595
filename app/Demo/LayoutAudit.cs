using System.Globalization;
using System.Numerics;
using System.Text.Json;
using DipDye.Game;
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
        CheckBasket(size);
        foreach (var (canvas, count) in _perCanvas)
        {
            if (_seen.Add(canvas.name + " " + size))
            {
                Debug.Log($"layout: {canvas.name} shown at {size} with {count} controls; safe area {Rect(safe)}");
            }
        }
    }

    // The basket of finished eggs, while the camera rests on the level or on the basket with only the in-game display
    // or the level end card up: inside the safe area and under none of their controls (nor the card).
    private void CheckBasket(string size)
    {
        if (_framing is { isDestroyed: true })
        {
            _framing = null;
        }
        _framing ??= engine.FindObjectOfType<LevelFraming>();
        if (_framing is not { } framing || framing.GetComponent<Camera>() is not { } camera
            || framing.basket is not { } basket || BasketBox(camera, basket) is not { } box)
        {
            _restingAt = null;
            return;
        }
        var pose = (camera.transform.position, camera.transform.rotation);
        bool resting = _restingAt == pose;
        _restingAt = pose;
        if (!resting)
        {
            return;
        }
        var obstacles = _obstacles;
        obstacles.Clear();
        bool levelEnd = false;
        foreach (var c in _controls)
        {
            if (c.canvas.drawsOutsideSafeArea)
            {
                continue;
            }
            if (c.canvas.name is not ("UIInGame" or "UILevelEnd"))
            {
                return;
            }
            levelEnd |= c.canvas.name == "UILevelEnd";
            obstacles.Add((c.path, c.screenRect));
        }
        // At home on the level, or looking at the basket with the level end card up; not on the way between.
        if (!framing.settled && !levelEnd)
        {
            return;
        }
        if (levelEnd && framing.basketSpace?.transform.parent?.FindDeep("Panel")?.gameObject is { activeInHierarchy: true } panel
            && panel.GetComponentInParent<Canvas>() is { } endCanvas && panel.GetComponent<RectTransform>() is { } panelRect)
        {
            var frame = UILayout.Resolve(panelRect);
            var a = frame.ToCanvas(frame.rect.min) * endCanvas.scaleFactor;
            var b = frame.ToCanvas(frame.rect.max) * endCanvas.scaleFactor;
            obstacles.Add(("UILevelEnd card", new UIRect(Vector2.Min(a, b), Vector2.Abs(b - a))));
        }
        var safe = engine.UI.safeArea;
        if (box.min.X < safe.min.X - 1 || box.min.Y < safe.min.Y - 1 || box.max.X > safe.max.X + 1 || box.max.Y > safe.max.Y + 1)
        {
            Report($"layout: the basket at {Rect(box)} leaves the safe area {Rect(safe)} of {size}");
        }
        foreach (var (path, rect) in obstacles)
        {
            if (box.min.X < rect.max.X && rect.min.X < box.max.X && box.min.Y < rect.max.Y && rect.min.Y < box.max.Y)
            {
                Report($"layout: the basket at {Rect(box)} lies under {path} at {Rect(rect)} of {size}");
            }
        }
    }

    private void Report(string line)
    {
        if (_reported.Add(line))
        {
            Debug.LogWarning(line);
        }
    }

    private LevelFraming? _framing;
    private (Vector3, Quaternion)? _restingAt;
    private readonly List<(string path, UIRect rect)> _obstacles = [];
    private readonly List<Vector3> _corners = [];
    private readonly List<MeshRenderer> _renderers = [];

    /// <summary>The basket's box on screen (pixels from the bottom left): its shelf, bowl and the eggs in it.</summary>
    private UIRect? BasketBox(Camera camera, EggBasketController basket)
    {
        var root = basket.transform.parent ?? basket.transform;
        if (!root.gameObject.activeInHierarchy)
        {
            return null;
        }
        _corners.Clear();
        root.gameObject.GetComponentsInChildren(_renderers);
        foreach (var r in _renderers)
        {
            if (r.mesh is not null && r.enabled && r.gameObject.activeInHierarchy)
            {
                r.AddWorldCorners(_corners);
            }
        }
        if (_corners.Count == 0)
        {
            return null;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var projection = camera.screenProjection;
        foreach (var corner in _corners)
        {
            var s = projection.WorldToScreenPoint(corner);
            if (s.Z <= 0)
            {
                return null;
            }
            (min, max) = (Vector2.Min(min, new Vector2(s.X, s.Y)), Vector2.Max(max, new Vector2(s.X, s.Y)));
        }
        return new UIRect(min, max - min);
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
            if (engine.FindObjectOfType<LevelFraming>() is { basket: { } basket } framing && framing.GetComponent<Camera>() is { } camera
                && BasketBox(camera, basket) is { } box)
            {
                WriteRect(json, "basket", box, h);
            }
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
            WriteLabels(json, h);
            json.WriteEndObject();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("layout: could not write " + path + ": " + ex.Message);
        }
    }

    /// <summary>
    /// Every label the picture shows, with its rect and what its last drawing measured (in pixels), so a picture can be
    /// checked for labels that run out of their controls and against the same screen in another language.
    /// </summary>
    private void WriteLabels(Utf8JsonWriter json, int screenHeight)
    {
        json.WriteStartArray("labels");
        foreach (var canvas in engine.FindObjectsOfType<Canvas>())
        {
            if (!canvas.enabled || !canvas.gameObject.activeInHierarchy)
            {
                continue;
            }
            float k = canvas.scaleFactor;
            foreach (var label in canvas.gameObject.GetComponentsInChildren<Text>())
            {
                if (label.text.Length == 0 || !label.isActiveAndEnabled || label.color.a <= 0 || label.GetComponentInParent<Canvas>() != canvas)
                {
                    continue;
                }
                var c = UILayout.Resolve(label.rectTransform).Corners();
                var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
                var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
                var (widest, room, tall, roomHeight, size) = label.drawn;
                json.WriteStartObject();
                json.WriteString("path", PathOf(label.transform, canvas));
                json.WriteString("text", label.text);
                WriteRect(json, "rect", new UIRect(min * k, (max - min) * k), screenHeight);
                json.WriteNumber("widest", MathF.Round(widest * k, 1));
                json.WriteNumber("room", MathF.Round(room * k, 1));
                json.WriteNumber("tall", MathF.Round(tall * k, 1));
                json.WriteNumber("roomHeight", MathF.Round(roomHeight * k, 1));
                json.WriteNumber("pixels", MathF.Round(size * k, 1));
                json.WriteEndObject();
            }
        }
        json.WriteEndArray();
    }

    private static string PathOf(Transform t, Canvas canvas)
    {
        var path = t.gameObject.name;
        for (var p = t.parent; p is not null && t.gameObject != canvas.gameObject; p = p.parent)
        {
            path = p.gameObject.name + "/" + path;
            if (p.gameObject == canvas.gameObject)
            {
                break;
            }
        }
        return path;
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
