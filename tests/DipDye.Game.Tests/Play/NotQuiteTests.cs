using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game.Tests.Play;

/// <summary>A finished egg that does not match its goal is answered, and play goes on.</summary>
public class NotQuiteTests
{
    // The cap goes on and comes off with no paint between: the last stencil is off, the egg is bare and the goal is not.
    private static (PlayWorld w, LevelController lc, List<float> answers) FinishWrong()
    {
        var w = new PlayWorld();
        var lc = w.Start(TestLevels.OneStencil());
        var answers = new List<float>();
        GameEventManager.OnEggNotMatched += answers.Add;
        w.Play(new Move(MoveType.Paint, 0));
        w.Play(new Move(MoveType.Stencil, 0));
        w.Play(new Move(MoveType.Stencil, 0));
        return (w, lc, answers);
    }

    [Fact]
    public void AFinishedEggThatDoesNotMatchWobblesSaysNoAndTellsHowMuchMatched()
    {
        var (w, lc, answers) = FinishWrong();
        using var _ = w;
        var egg = lc.eggController!.transform;
        var rest = Quaternion.Identity;

        for (int i = 0; i < 10 && answers.Count == 0; i++)
        {
            w.Frames(1);
        }
        w.Frames(3);

        Assert.False(lc.isLevelComplete);
        var share = Assert.Single(answers);
        // The goal is pink only under the cap (half of the top half), the egg pink all over: a quarter matches.
        Assert.InRange(share, 0.2f, 0.3f);
        Assert.Equal(share, lc.matchedShare);
        Assert.NotEqual(rest, egg.localRotation);
        // Free play refuses no tap: the one "no" is the egg's.
        Assert.Single(w.Engine.Sound.recording!.Cues, c => c.Clip == GameSounds.Refusal && c.Action == SoundAction.Play);
        Assert.Contains(w.Messages, m => m.StartsWith("not quite: ", StringComparison.Ordinal));

        w.Seconds(1);
        Assert.Equal(rest, egg.localRotation);
    }

    [Fact]
    public void AnEggThatMatchesIsNotAnsweredAsNotQuite()
    {
        using var w = new PlayWorld();
        var level = TestLevels.OneStencil();
        var lc = w.Start(level);
        var answers = new List<float>();
        GameEventManager.OnEggNotMatched += answers.Add;
        foreach (var m in level.Solution)
        {
            w.Play(m);
        }
        w.Frames(10);
        Assert.True(lc.isLevelComplete);
        Assert.Empty(answers);
    }
}
