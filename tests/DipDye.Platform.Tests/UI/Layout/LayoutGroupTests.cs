/*
 * Checks where columns, rows, stacks and grids place their children. Each test builds a group on a
 * CanvasFixture canvas, adds children through Child, and compares the corners read by Box with
 * positions worked out by hand. No test steps a frame: reading the corners after a change must
 * already give the new layout. All rects are in canvas units with y pointing up, so the first
 * child of a column has the largest y.
 */
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Platform.Tests.UI.Layout;

public class LayoutGroupTests
{
    /// <summary>A 1080x1920 canvas (one unit a pixel) holding a column over a 600x1000 box at its lower left.</summary>
    private static (CanvasFixture f, RectTransform column) Column(float spacing = 0, UIInsets padding = default, TextAnchor align = TextAnchor.MiddleCenter, bool stretch = false)
    {
        var f = new CanvasFixture();
        // Anchor, position and pivot at zero put the box's lower left corner at the canvas origin,
        // so expected values can be read directly as distances inside the box.
        var box = f.Engine.Create("Box", f.Canvas.transform).AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(600, 1000), Vector2.Zero);
        var column = box.transform.AddColumn("Column", spacing, padding, align, stretch);
        return (f, column);
    }

    /// <summary>
    /// The size set here is what the group takes as the child's preferred size, unless a test
    /// replaces it with Prefer.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, Vector2 size)
    {
        var rt = parent.gameObject.engine.Create(name, parent.transform).AddComponent<RectTransform>();
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Packs two opposite corners: X and Y are the left and bottom edges, Z and W the right and top
    /// ones.
    /// </summary>
    private static Vector4 Box(RectTransform rt)
    {
        var c = rt.GetWorldCorners();
        return new Vector4(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    // alignment -> where two 200x100 children (spacing 20) of a 600x1000 column sit
    public static TheoryData<TextAnchor, Vector4, Vector4> Alignments => new()
    {
        { TextAnchor.UpperLeft, new(0, 900, 200, 1000), new(0, 780, 200, 880) },
        { TextAnchor.MiddleCenter, new(200, 510, 400, 610), new(200, 390, 400, 490) },
        { TextAnchor.LowerRight, new(400, 120, 600, 220), new(400, 0, 600, 100) },
    };

    /// <summary>
    /// The block of two children is 100 + 20 + 100 = 220 tall. Centred in 1000 it leaves 390 below,
    /// so the second child spans 390 to 490 and the first 510 to 610; across, (600 - 200) / 2 gives
    /// a left edge of 200.
    /// </summary>
    [Theory]
    [MemberData(nameof(Alignments))]
    public void AColumnStacksItsChildrenTopDownAndAlignsTheBlock(TextAnchor align, Vector4 first, Vector4 second)
    {
        var (_, column) = Column(spacing: 20, align: align);
        var a = Child(column, "a", new Vector2(200, 100));
        var b = Child(column, "b", new Vector2(200, 100));
        Assert.Equal(first, Box(a));
        Assert.Equal(second, Box(b));
    }

    [Fact]
    public void FlexibleChildrenShareTheSpareRoomByWeight()
    {
        var (_, column) = Column(padding: new UIInsets(10, 10, 10, 10), stretch: true);
        // Stretching ignores the child's width of 0 and gives it the 580 left between the
        // paddings. Its height of 180 has no flexible weight and stays as it is.
        var header = Child(column, "header", new Vector2(0, 180));
        var body = Child(column, "body", Vector2.Zero).Prefer(Vector2.Zero, new Vector2(0, 3));
        // Header and footer leave 980 - 180 - 100 = 700 spare. The body gets 525, and the footer
        // adds 175 to its preferred 100 and ends up 275 tall.
        var footer = Child(column, "footer", Vector2.Zero).Prefer(new Vector2(0, 100), new Vector2(0, 1));
        Assert.Equal(new Vector4(10, 810, 590, 990), Box(header));
        // 800 - 100 spare: three quarters to the body, one to the footer.
        Assert.Equal(new Vector4(10, 285, 590, 810), Box(body));
        Assert.Equal(new Vector4(10, 10, 590, 285), Box(footer));
    }

    [Fact]
    public void ChildrenThatDoNotFitShrinkInProportionDownToTheirMinimum()
    {
        var (_, column) = Column();
        var a = Child(column, "a", new Vector2(300, 800));
        var b = Child(column, "b", new Vector2(300, 800)).Prefer(new Vector2(300, 800), min: new Vector2(0, 600));
        // 1600 asked for in 1000: a can give 800, b only 200, so they give 480 and 120 of the 600.
        Assert.Equal(new Vector4(150, 680, 450, 1000), Box(a));
        // The shares leave 800 - 480 = 320 for a and 800 - 120 = 680 for b, which fill the 1000
        // exactly.
        Assert.Equal(new Vector4(150, 0, 450, 680), Box(b));

        // The minimums now add up to 0 + 600 + 600 = 1200, more than the 1000 there is. The
        // children must keep them and overflow the column, not shrink further.
        var c = Child(column, "c", new Vector2(300, 800)).Prefer(new Vector2(300, 800), min: new Vector2(0, 600));
        // Past every minimum: each stops at its least.
        Assert.Equal(0, Box(a).W - Box(a).Y, 2);
        Assert.Equal(600, Box(b).W - Box(b).Y, 2);
        Assert.Equal(600, Box(c).W - Box(c).Y, 2);
    }

    [Fact]
    public void AHiddenChildGivesItsPlaceToTheOthersAtOnce()
    {
        var f = new CanvasFixture();
        var row = f.Canvas.transform.AddRow("Row", spacing: 50);
        var accept = Child(row, "accept", new Vector2(400, 150));
        var next = Child(row, "next", new Vector2(400, 150));
        // The pair is 400 + 50 + 400 = 850 wide, so it starts at (1080 - 850) / 2 = 115.
        Assert.Equal(new Vector4(115, 885, 515, 1035), Box(accept));
        next.gameObject.SetActive(false);
        // Both the hidden child's width and the spacing beside it are gone: (1080 - 400) / 2 =
        // 340.
        Assert.Equal(new Vector4(340, 885, 740, 1035), Box(accept));
    }

    [Theory]
    [InlineData(1080, 1920, false)]
    [InlineData(1920, 1080, true)]
    public void AStackIsAColumnWhenTallAndARowWhenWide(int w, int h, bool sideBySide)
    {
        var f = new CanvasFixture(w, h);
        var stack = f.Canvas.transform.AddStack("Stack", spacing: 40);
        var card = Child(stack, "card", new Vector2(800, 900));
        var buttons = Child(stack, "buttons", new Vector2(800, 300));
        var (c, b) = (Box(card), Box(buttons));
        // Side by side means the buttons start at or beyond the card's right edge; the next line
        // asks that they lie wholly below the card only in the tall case. Testing both ways also
        // rules out a diagonal placement.
        Assert.Equal(sideBySide, b.X >= c.Z);
        Assert.Equal(!sideBySide, b.W <= c.Y);
    }

    // canvas -> the grid's columns and every cell inside the canvas, as large as the shape allows
    [Theory]
    [InlineData(1080, 1920, 2)]
    [InlineData(1920, 1080, 3)]
    [InlineData(3000, 600, 6)]
    public void AGridPicksTheColumnsThatGiveTheLargestCells(int w, int h, int expectedColumns)
    {
        var f = new CanvasFixture(w, h);
        // On the 1080x1920 canvas two columns allow cells about 1.1 times the given size. One
        // column is held to about 0.7 by the height of six rows, and three columns to about 0.7 by
        // the width. The scale limit of 10 is far above these and doesn't decide.
        var grid = f.Canvas.transform.AddGrid("Grid", new Vector2(470, 410), new Vector2(30, 30), 1, 6, maxCellScale: 10);
        var cells = Enumerable.Range(0, 6).Select(i => Child(grid, "cell" + i, Vector2.Zero)).ToList();
        var boxes = cells.Select(Box).ToList();
        Assert.Equal(expectedColumns, grid.GetComponent<GridLayoutGroup>()!.columns);
        var size = f.Canvas.size;
        // The margin of 0.01 allows for float rounding at the canvas edges.
        Assert.All(boxes, b => Assert.True(b.X >= -0.01f && b.Y >= -0.01f && b.Z <= size.X + 0.01f && b.W <= size.Y + 0.01f, b.ToString()));
        // Cells may grow or shrink but must keep the shape 470 to 410.
        Assert.All(boxes, b => Assert.Equal(470f / 410f, (b.Z - b.X) / (b.W - b.Y), 3));
        // Cells of one row share a bottom edge, so the distinct values count the rows. Six cells
        // must fill 6 / columns rows; any other count gives -1, which can't equal the expected
        // number.
        Assert.Equal(expectedColumns, boxes.Select(b => b.Y).Distinct().Count() == 6 / expectedColumns ? expectedColumns : -1);
    }

    [Fact]
    public void AnAmountBesideItsCoinIsCentredAsAPairAndFollowsItsText()
    {
        var f = new CanvasFixture();
        var row = f.Canvas.transform.AddRow("Row", 10);
        var coin = Child(row, "coin", new Vector2(100, 100));
        var label = Child(row, "amount", new Vector2(0, 100));
        var text = label.gameObject.AddComponent<Text>(t =>
        {
            t.text = "157";
            t.fontSize = 100;
        });
        // Makes the label's width follow its text, replacing the width of 0 it was created with.
        label.gameObject.AddComponent<LayoutElement>(e => e.fitTextWidth = true);
        // The text's own width and a hair more, so rounding never breaks its line.
        float width = text.PreferredWidth(f.Engine.UI.textShaper) + 100 * 0.05f;
        Assert.True(width > 100, $"width {width}");
        // 110 is the coin's 100 plus the spacing of 10, and the pair is centred on x 540. With 165
        // for the text and 5 extra the pair is 280 wide, so the coin starts at 400.
        Assert.Equal(540 - (110 + width) / 2, Box(coin).X, 2);
        Assert.Equal(width, Box(label).Z - Box(label).X, 2);

        text.text = "12345";
        float wider = text.PreferredWidth(f.Engine.UI.textShaper) + 100 * 0.05f;
        Assert.True(wider > width, $"{wider} after {width}");
        // A longer text must also move the coin to the left, since the pair stays centred as a
        // whole.
        Assert.Equal(540 - (110 + wider) / 2, Box(coin).X, 2);
    }

    // language -> the left edges of two 200x100 children of a start-aligned row (spacing 20) in a 600x1000 box, and of
    // the first two of three cells of a grid in a row of three, from the box's left edge (the box itself mirrors too)
    [Theory]
    [InlineData("en", 0, 220, 0, 200)]
    [InlineData("fr-FR", 0, 220, 0, 200)]
    [InlineData("ar", 400, 180, 400, 200)]
    [InlineData("iw-IL", 400, 180, 400, 200)]
    [InlineData("he", 400, 180, 400, 200)]
    public void RowsAndGridsRunFromTheRightInALanguageReadFromTheRight(string language, float first, float second, float firstCell, float secondCell)
    {
        // In a right-to-left language the first child ends at the box's right edge, 600 - 200 =
        // 400, and the next starts 200 + 20 further left, at 180. The grid has no spacing, so its
        // second cell starts at 200. A region suffix such as in "iw-IL" must not change the
        // direction.
        var f = new CanvasFixture();
        f.Engine.UI.textLanguage = language;
        RectTransform Box600() =>
            f.Engine.Create("Box", f.Canvas.transform).AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(600, 1000), Vector2.Zero);
        // MiddleLeft means the start side here, so in a mirrored canvas it packs the children
        // against the right edge.
        var row = Box600().transform.AddRow("Row", 20, alignment: TextAnchor.MiddleLeft);
        var a = Child(row, "a", new Vector2(200, 100));
        var b = Child(row, "b", new Vector2(200, 100));
        Assert.Equal((first, second), (Box(a).X - Box(row).X, Box(b).X - Box(row).X));

        // Three cells of 200 fill the 600 wide box exactly, so the positions show only the order
        // the cells run in.
        var grid = Box600().transform.AddGrid("Grid", new Vector2(200, 200), Vector2.Zero, 3, 3);
        var cells = new[] { Child(grid, "1", Vector2.Zero), Child(grid, "2", Vector2.Zero), Child(grid, "3", Vector2.Zero) };
        Assert.Equal((firstCell, secondCell), (Box(cells[0]).X - Box(grid).X, Box(cells[1]).X - Box(grid).X));
    }
}
