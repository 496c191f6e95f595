namespace DipDye;

/// <summary>What the game's exit status means; scripts and tests tell the cases apart by these.</summary>
public static class ExitCodes
{
    public const int Done = 0;

    /// <summary>A bad command line, or a window asked for with no display to open it on.</summary>
    public const int Usage = 2;

    /// <summary>The window opened but never drew a frame.</summary>
    public const int NoFrames = 3;

    /// <summary>The game failed with an exception it did not expect.</summary>
    public const int Crashed = 70;

    /// <summary>The data folder cannot be made or locked, or --reset could not put it aside; nothing was played.</summary>
    public const int DataFolderUnusable = 74;

    /// <summary>Another game holds the data folder; this one touched nothing.</summary>
    public const int AlreadyRunning = 75;
}
