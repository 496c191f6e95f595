/*
 * Checks that adding the GameIgniter component takes effect at once, without a frame being
 * stepped: the target rate becomes 60 and multi-touch is turned off.
 */
using DipDye.Platform;

namespace DipDye.Game.Tests;

public sealed class GameIgniterTests
{
    [Fact]
    public void TheGameSceneAimsForSixtyFramesASecondWithOneTouchAtATime()
    {
        using var world = new GameTestWorld();
        Assert.True(world.Engine.Application.targetFrameRate <= 0, "the host decides until the game scene starts");

        world.Engine.Create("GameIgniter").AddComponent<GameIgniter>();

        Assert.Equal(60, world.Engine.Application.targetFrameRate);
        Assert.False(world.Engine.Input.multiTouchEnabled);
    }
}
