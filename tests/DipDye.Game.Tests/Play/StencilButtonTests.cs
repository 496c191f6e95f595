/*
 * Checks that a canvas stencil button treats its sprite and its move separately. A click while a
 * move is animating changes neither; on a complete level or out of turn the sprite flips but no
 * move is made.
 */
using DipDye.Platform;

namespace DipDye.Game.Tests.Play;

public class StencilButtonTests
{
    [Theory]
    [InlineData("idle", true, 1)]
    [InlineData("animating", false, 0)]
    [InlineData("complete", true, 0)]
    [InlineData("not its turn", true, 0)]
    public void AClickFlipsTheSpriteUnlessAMoveIsAnimating(string state, bool flipped, int moves)
    {
        using var w = new PlayWorld();
        var level = TestLevels.OneStencil(tutorial: state == "not its turn");
        var lc = w.Start(level);
        var stencil = level.Stencils[0];
        // Both sprites must be set before Init, which puts the normal one on the image.
        stencil.ButtonSprite = Sprite.Create(ProceduralTextures.Solid("normal", new Color32(1, 1, 1, 255)));
        stencil.ButtonSpriteSelected = Sprite.Create(ProceduralTextures.Solid("selected", new Color32(2, 2, 2, 255)));
        var go = w.Engine.Create("Canvas Stencil");
        go.AddComponent<Button>();
        var image = go.AddComponent<Image>();
        var buttonStencil = go.AddComponent<StencilButtonController>();
        var controller = go.AddComponent<StencilController>();
        controller.Init(lc, 0);
        Assert.True(controller.isUIElement);
        Assert.Same(stencil.ButtonSprite, image.sprite);

        // The flags are forced by hand after Init, so the click meets the state without a real
        // move or win behind it.
        lc.isAnimating = state == "animating";
        lc.isLevelComplete = state == "complete";
        buttonStencil.Clicked();

        Assert.Equal(flipped, buttonStencil.IsSelected);
        Assert.Same(flipped ? stencil.ButtonSpriteSelected : stencil.ButtonSprite, image.sprite);
        Assert.Equal(moves, lc.movesMade.Count);
    }
}
