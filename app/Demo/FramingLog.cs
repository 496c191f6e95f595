using System.Globalization;
using System.Numerics;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// Writes where a level at rest is framed: the window box (pixels from the top left) of every bucket, rack stencil,
/// slot badge, the egg on its stand and the goal card, and of each screen control the framing keeps clear (shown or not), so a
/// reader of the log (or a window test) can hold them against the screenshot taken in the same frame.
/// </summary>
public static class FramingLog
{
    public static void Write(Engine engine, Camera camera, LevelController level, int number)
    {
        string prefix = string.Create(CultureInfo.InvariantCulture, $"demo: level {number}{(level.isTutorial ? " tutorial" : "")} framed");
        for (int i = 0; i < level.paintBuckets.Count; i++)
        {
            Piece(engine, camera, prefix, "bucket " + i, level.paintBuckets[i].gameObject, includeHidden: false);
        }
        if (level.stencilManager is { } rack)
        {
            for (int i = 0; i < rack.stencils.Count; i++)
            {
                var stencil = rack.stencils[i];
                Piece(engine, camera, prefix, "stencil " + i, stencil.gameObject, includeHidden: false, leaveOut: stencil.Shelf);
                if (i < StencilSpriteController.SlotCount && rack.stencilSpriteController?.QuadAt(i) is { } badge)
                {
                    // A badge still to show keeps its place free from the start.
                    Piece(engine, camera, prefix, "badge " + i, badge, includeHidden: true);
                }
            }
        }
        if (level.EggParent is { } egg)
        {
            Piece(engine, camera, prefix, "egg", egg, includeHidden: false);
        }
        if (engine.FindObjectOfType<GoalDisplay>() is { } goal)
        {
            Piece(engine, camera, prefix, "goal", goal.gameObject, includeHidden: false);
        }
        var framing = camera.GetComponent<LevelFraming>();
        if (framing?.basket is { } basket)
        {
            // Every place of the basket, filled or still empty, with its shelf.
            Piece(engine, camera, prefix, "basket", basket.transform.parent?.gameObject ?? basket.gameObject, includeHidden: true);
        }
        if (framing is not null)
        {
            foreach (var rt in framing.keepClear)
            {
                if (rt.isDestroyed || rt.GetComponentInParent<Canvas>() is not { } canvas)
                {
                    continue;
                }
                var frame = UILayout.Resolve(rt);
                var a = frame.ToCanvas(frame.rect.min) * canvas.scaleFactor;
                var b = frame.ToCanvas(frame.rect.max) * canvas.scaleFactor;
                var top = engine.Screen.ToWindow(Vector2.Max(a, b));
                var bottom = engine.Screen.ToWindow(Vector2.Min(a, b));
                Write(engine, prefix, "clear " + rt.gameObject.name, Vector2.Min(top, bottom), Vector2.Max(top, bottom));
            }
        }
    }

    private static void Piece(Engine engine, Camera camera, string prefix, string what, GameObject piece, bool includeHidden, GameObject? leaveOut = null)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in piece.GetComponentsInChildren<MeshRenderer>(includeHidden))
        {
            if (r.mesh is not { } mesh || (!includeHidden && !r.gameObject.activeInHierarchy)
                || (leaveOut is not null && r.transform.IsChildOf(leaveOut.transform)))
            {
                continue;
            }
            var bounds = mesh.bounds;
            var world = r.transform.localToWorldMatrix;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? bounds.Min.X : bounds.Max.X, (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
                var s = camera.WorldToScreenPoint(Vector3.Transform(corner, world));
                var w = engine.Screen.ToWindow(new Vector2(s.X, s.Y));
                (min, max) = (Vector2.Min(min, w), Vector2.Max(max, w));
            }
        }
        if (min.X <= max.X)
        {
            Write(engine, prefix, what, min, max);
        }
    }

    private static void Write(Engine engine, string prefix, string what, Vector2 min, Vector2 max) =>
        engine.Console.Log(string.Create(CultureInfo.InvariantCulture, $"{prefix} {what} at {min.X:0},{min.Y:0},{max.X:0},{max.Y:0}"));
}
