using System.Numerics;
using System.Text;

namespace DipDye.Platform;

/// <summary>A control a player can tap now: its canvas and its bounding rectangle in screen pixels (origin lower left).</summary>
public readonly record struct UIControl(Selectable control, Canvas canvas, UIRect screenRect)
{
    /// <summary>"Canvas/Parent/Control": where the control sits in its canvas.</summary>
    public string path
    {
        get
        {
            var sb = new StringBuilder();
            for (var t = control.transform; t is not null; t = t.parent)
            {
                sb.Insert(0, sb.Length == 0 ? t.gameObject.name : t.gameObject.name + "/");
                if (t.gameObject == canvas.gameObject)
                {
                    break;
                }
            }
            return sb.ToString();
        }
    }

    /// <summary>True when the rectangle lies inside <paramref name="area"/>, give or take <paramref name="slack"/> pixels.</summary>
    public bool IsInside(in UIRect area, float slack = 0.5f) =>
        screenRect.min.X >= area.min.X - slack && screenRect.min.Y >= area.min.Y - slack
        && screenRect.max.X <= area.max.X + slack && screenRect.max.Y <= area.max.Y + slack;

    internal static UIRect Bounds(in UIFrame frame, float scale)
    {
        var c = frame.Corners();
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return new UIRect(min * scale, (max - min) * scale);
    }
}
