/*
 * Checks that FindControls lists only buttons a user could tap now, with their path and screen
 * rectangle. Five buttons are made; four are each ruled out for a different reason, so a single
 * result proves all four filters.
 */
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Platform.Tests.UI.Layout;

public class ControlsTests
{
    [Fact]
    public void TheControlsAreTheTappableButtonsWithTheirScreenRects()
    {
        // The screen is half the usual size in each direction, so one canvas unit is half a pixel
        // and the rectangle shows whether it was converted.
        var f = new CanvasFixture(540, 960);
        var (ok, _) = f.Button("Ok", new Vector2(540, 960), new Vector2(200, 100));
        var (off, _) = f.Button("Off", new Vector2(540, 500), new Vector2(200, 100));
        off.interactable = false;
        var (hidden, _) = f.Button("Hidden", new Vector2(540, 300), new Vector2(200, 100));
        hidden.gameObject.SetActive(false);
        var (deaf, _) = f.Button("Deaf", new Vector2(540, 200), new Vector2(200, 100));
        deaf.GetComponent<Image>()!.raycastTarget = false;
        var group = f.Engine.Create("Locked", f.Canvas.transform).AddComponent<RectTransform>();
        group.gameObject.AddComponent<CanvasGroup>(g => g.interactable = false);
        f.Button("InLockedGroup", new Vector2(540, 100), new Vector2(200, 100), group.transform);

        var controls = new List<UIControl>();
        f.Engine.UI.FindControls(controls);
        var only = Assert.Single(controls);
        Assert.Same(ok, only.control);
        Assert.Equal("Canvas/Ok", only.path);
        // In canvas units the button starts at (440, 910) and measures 200x100; halved, that is
        // (220, 455) and 100x50.
        Assert.Equal(new UIRect(new Vector2(220, 455), new Vector2(100, 50)), only.screenRect);
    }
}
