/*
 * Covers the five slots that show which stencils are on the egg, slot number matching the
 * stencil's index in the rack. Some tests call SetStencil and RemoveStencil directly, others tap
 * rack stencils and let the move drive the display. Either way a slot is read back through its
 * quad, its material and the stencil it holds.
 */
using DipDye.Platform;

namespace DipDye.Game.Tests.Play;

public class SlotDisplayTests
{
    /// <summary>
    /// Starts a level on every call, so a test calls it once and keeps the controller it gets.
    /// </summary>
    private static StencilSpriteController Slots(PlayWorld w) =>
        w.Start(TestLevels.OneStencil()).stencilManager!.stencilSpriteController!;

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void AnOrderOutsideTheFiveSlotsChangesNothing(int order)
    {
        using var w = new PlayWorld();
        var slots = Slots(w);
        slots.SetStencil(TestLevels.Band("X", ModelType.Top), order);
        // Start-up messages are skipped up to the order line; the refusal must come directly after
        // it. Valid orders are 0 to 4, so -1 and 5 are the nearest misses.
        Assert.Equal(["order " + order, "SomethingWrongSetStencil"], w.Messages.SkipWhile(m => m != "order " + order).Take(2));
        Assert.All(Enumerable.Range(0, 5), i => Assert.False(slots.QuadAt(i)!.activeSelf));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void ATappedStencilShowsInTheSlotOfItsRackPlaceUntilItComesOff(int rackIndex)
    {
        using var w = new PlayWorld();
        // Each band gets its own range, for example 0.33 to 0.5 for index 1, so no two overlap.
        var stencils = Enumerable.Range(0, 3).Select(i => TestLevels.Band("S" + i, ModelType.Top, i / 3f, (i + 0.5f) / 3f)).ToList();
        var lc = w.Start(TestLevels.Make([BucketColor.Red], stencils, [new(MoveType.Stencil, rackIndex)]));
        var slots = lc.stencilManager!.stencilSpriteController!;

        lc.stencilManager.stencils[rackIndex].OnClickUp();
        w.Settle();

        // Compares all five slots at once: for rack index 2 the flags must read off, off, on, off,
        // off.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == rackIndex), Enumerable.Range(0, 5).Select(i => slots.QuadAt(i)!.activeSelf));
        Assert.Same(lc.stencilManager.stencils[rackIndex].stencil, slots.StencilAt(rackIndex));

        // A second tap on the same stencil takes it off.
        lc.stencilManager.stencils[rackIndex].OnClickUp();
        w.Settle();
        Assert.All(Enumerable.Range(0, 5), i => Assert.False(slots.QuadAt(i)!.activeSelf));
    }

    [Fact]
    public void RemovingClearsOnlyItsOwnSlot()
    {
        using var w = new PlayWorld();
        var slots = Slots(w);
        var a = TestLevels.Band("A", ModelType.Top);
        var b = TestLevels.Band("B", ModelType.Bottom);
        slots.SetStencil(a, 1);
        slots.SetStencil(b, 4);
        slots.RemoveStencil(a, 1);
        Assert.False(slots.QuadAt(1)!.activeSelf);
        Assert.Null(slots.MaterialAt(1)!.mainTexture);
        Assert.Null(slots.StencilAt(1));
        Assert.True(slots.QuadAt(4)!.activeSelf);
        Assert.Same(b.texture, slots.MaterialAt(4)!.mainTexture);
        Assert.Same(b, slots.StencilAt(4));
    }

    [Fact]
    public void AStencilWithoutPictureShowsTheDefaultAfterTwoErrors()
    {
        using var w = new PlayWorld();
        var slots = Slots(w);
        // Errors logged so far are counted, so that only those caused by SetStencil are compared.
        int errors = w.World.Lines.Count(l => l.Type == LogType.Error);
        slots.SetStencil(new Stencil { name = "Blank" }, 0);
        Assert.Same(slots.defaultTexture, slots.MaterialAt(0)!.mainTexture);
        // Messages that begin with "Resource" are left out; the other two must match in text and
        // order.
        Assert.Equal(["there is a problemabout get texture at stencilsprite controller", "Coulndt find texture: "],
            w.World.Lines.Where(l => l.Type == LogType.Error).Skip(errors).Select(l => l.Message).Where(m => !m.StartsWith("Resource")));
    }

    [Fact]
    public void ASixthStencilHasNoSlotButPlays()
    {
        using var w = new PlayWorld();
        var stencils = Enumerable.Range(0, 6).Select(i => TestLevels.Band("S" + i, ModelType.Top, i / 6f, (i + 0.5f) / 6f)).ToList();
        var lc = w.Start(TestLevels.Make([BucketColor.Red], stencils, [new(MoveType.Stencil, 5)]));
        lc.stencilManager!.stencils[5].OnClickUp();
        w.Settle();
        // Index 5 is the first without a slot: the display reports it, yet the stencil is applied
        // and the level returns to idle.
        Assert.Contains("SomethingWrongSetStencil", w.Messages);
        Assert.Single(lc.eggController!.appliedStencils);
        Assert.False(lc.isAnimating);
    }
}
