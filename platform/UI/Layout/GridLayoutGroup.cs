using System.Numerics;

namespace DipDye.Platform;

/// <summary>
/// Lays its active children out in a grid of equal cells of <see cref="cellSize"/>'s shape. It picks the number of
/// columns (between <see cref="minColumns"/> and <see cref="maxColumns"/>) that gives the largest cells, so six cards
/// sit two by three in a portrait window and three by two in a landscape one; cells never grow past
/// <see cref="maxCellScale"/> times <see cref="cellSize"/>. The block of cells is centred, children fill in reading order
/// (each row from the right in a language read from the right, as the canvas mirrors).
/// </summary>
public sealed class GridLayoutGroup : LayoutController
{
    private readonly List<RectTransform> _children = [];

    public Vector2 cellSize { get; set; } = new(100, 100);

    public Vector2 spacing { get; set; }

    public UIInsets padding { get; set; }

    public int minColumns { get; set; } = 1;

    public int maxColumns { get; set; } = 6;

    public float maxCellScale { get; set; } = 1f;

    /// <summary>Columns used by the last layout.</summary>
    public int columns { get; private set; }

    protected internal override void ArrangeChildren(in UIRect rect, Canvas canvas)
    {
        _children.Clear();
        foreach (var child in transform.ChildList)
        {
            var go = child.gameObject;
            if (go.activeSelf && !go.isDestroyed && go.GetComponent<RectTransform>() is { } rt && go.GetComponent<LayoutElement>() is not { ignoreLayout: true })
            {
                _children.Add(rt);
            }
        }
        int n = _children.Count;
        if (n == 0 || cellSize.X <= 0 || cellSize.Y <= 0)
        {
            return;
        }
        var inner = padding.Inside(rect);
        var (cols, scale) = BestColumns(n, inner.size);
        columns = cols;
        int rows = (n + cols - 1) / cols;
        var cell = cellSize * scale;
        var block = new Vector2(cols * cell.X + (cols - 1) * spacing.X, rows * cell.Y + (rows - 1) * spacing.Y);
        var origin = inner.center + new Vector2(-block.X / 2, block.Y / 2);
        for (int i = 0; i < n; i++)
        {
            int r = i / cols, c = i % cols;
            // A short last row is centred under the full ones.
            int inRow = r == rows - 1 ? n - r * cols : cols;
            float rowShift = (cols - inRow) * (cell.X + spacing.X) / 2;
            var min = origin + new Vector2(rowShift + c * (cell.X + spacing.X), -(r + 1) * cell.Y - r * spacing.Y);
            LinearLayoutGroup.PlaceChild(_children[i], rect, min, cell);
        }
    }

    /// <summary>The column count whose cells come out largest in <paramref name="room"/>, and that scale.</summary>
    public (int columns, float scale) BestColumns(int count, Vector2 room)
    {
        int lo = Math.Clamp(minColumns, 1, Math.Max(1, count)), hi = Math.Clamp(maxColumns, lo, Math.Max(lo, count));
        (int columns, float scale) best = (lo, -1);
        for (int c = lo; c <= hi; c++)
        {
            int rows = (count + c - 1) / c;
            float kx = (room.X - (c - 1) * spacing.X) / (c * cellSize.X);
            float ky = (room.Y - (rows - 1) * spacing.Y) / (rows * cellSize.Y);
            float k = MathF.Min(MathF.Min(kx, ky), maxCellScale);
            if (k > best.scale + 1e-4f)
            {
                best = (c, k);
            }
        }
        return (best.columns, MathF.Max(best.scale, 0));
    }
}
