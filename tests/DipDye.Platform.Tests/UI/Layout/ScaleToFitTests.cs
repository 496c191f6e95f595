/*
 * Checks that a child too big for a ScaleToFit slot is drawn smaller as a whole, and that its own
 * scale and offset still apply. The tests place a slot on the canvas, add the component, put an
 * 800x1000 child inside and read the child's world corners, or tap at it.
 */
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Platform.Tests.UI.Layout;

public class ScaleToFitTests
{
    // slot size -> the scale an 800x1000 card gets (never above 1)
    [Theory]
    [InlineData(1000, 2000, 1f)]
    [InlineData(400, 2000, 0.5f)]
    [InlineData(1000, 500, 0.5f)]
    public void ACardShrinksWholeToItsSlotAndIsCentred(float w, float h, float scale)
    {
        // The scale is the smallest of w / 800, h / 1000 and 1: a 400x2000 slot gives min(0.5, 2,
        // 1) = 0.5.
        var f = new CanvasFixture();
        var slot = f.Engine.Create("Slot", f.Canvas.transform).AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(w, h), Vector2.Zero);
        slot.gameObject.AddComponent<ScaleToFit>();
        var card = f.Box("Card", Vector2.Zero, new Vector2(800, 1000), slot.transform);
        var c = card.rectTransform.GetWorldCorners();
        Assert.Equal(800 * scale, c[2].X - c[0].X, 2);
        Assert.Equal(1000 * scale, c[2].Y - c[0].Y, 2);
        Assert.Equal(new Vector2(100 + w / 2, 100 + h / 2), (c[0] + c[2]) / 2);
        // The fit shows in the corners but must not be written to localScale, which stays free for
        // the card's own animation or styling.
        Assert.Equal(Vector3.One, card.transform.localScale);
    }

    [Fact]
    public void TheCardsOwnScaleAndOffsetStillPlayOnTopOfTheFit()
    {
        var f = new CanvasFixture();
        var slot = f.Engine.Create("Slot", f.Canvas.transform).AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 500), Vector2.Zero);
        slot.gameObject.AddComponent<ScaleToFit>();
        var (button, clicks) = f.Button("Card", Vector2.Zero, new Vector2(800, 1000), slot.transform);
        // The fit of 0.5 and the own scale of 0.5 multiply, so the card is 200x250. The offset
        // isn't scaled by the fit: the centre moves from 200 to 500, giving x from 400 to 600.
        button.transform.localScale = new Vector3(0.5f);
        button.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(300, 0);
        var c = button.GetComponent<RectTransform>()!.GetWorldCorners();
        Assert.Equal(new Vector2(400, 125), c[0]);
        Assert.Equal(new Vector2(600, 375), c[2]);
        // This point lies inside the fitted card before its own scale and offset, so a hit here
        // would mean taps ignore them.
        Assert.False(f.Tap(new Vector2(350, 250)));
        Assert.True(f.Tap(new Vector2(500, 250)));
        Assert.Equal(["Card"], clicks);
    }
}
