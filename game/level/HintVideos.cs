using DipDye.Platform;
using Morva;

namespace DipDye.Game;

/// <summary>
/// Hints bought with a rewarded video: a video only for a level in play, the level played again as a hint when it
/// was watched, and a hint owed to the next level when the video outlasted the level.
/// </summary>
public sealed class HintVideos
{
    private readonly EngineConsole _log;

    public HintVideos(EngineConsole log) => _log = log;

    /// <summary>Shows the video, answering <paramref name="answer"/>; a passed level has nothing left to hint, so none is charged.</summary>
    public void Request(bool levelInPlay, Action<bool> answer)
    {
        if (!levelInPlay)
        {
            _log.Log("Hint asked for with no level in play; no video is shown.");
            return;
        }
        KivoAds.ShowRewardedVideo(answer, "hint");
    }

    /// <summary>Whether the level in play is to be built again as a hint; a video watched past the level owes the next one.</summary>
    public bool Answered(bool finishedVideo, bool levelInPlay, PlayerData? data)
    {
        if (!finishedVideo)
        {
            return false;
        }
        if (levelInPlay)
        {
            return true;
        }
        // Rebuilding now would hint the next level only for the egg's flight to destroy it.
        if (data is not null)
        {
            data.HintOwed = true;
        }
        _log.Log("The hint was paid for after the level was passed; the next level plays it.");
        return false;
    }

    /// <summary>Whether <paramref name="level"/>, about to be built, plays the hint owed to it.</summary>
    public bool OwedTo(Level level, PlayerData? data)
    {
        // The owed hint stays saved until this level is passed, so a restart in between plays it again here.
        if (data is not { HintOwed: true } || !HasHintToPlay(level))
        {
            return false;
        }
        _log.Log("Playing the hint paid for on the last level");
        return true;
    }

    public static bool HasHintToPlay(Level? level) => level is { isTutorial: false, Solution.Count: > 0 };
}
