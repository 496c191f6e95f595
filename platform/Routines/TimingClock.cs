namespace DipDye.Platform;

/// <summary>Which clock a timing routine's waits are measured on.</summary>
public enum TimingClock
{
    /// <summary>Game time: scaled, stands still at a zero time scale.</summary>
    Game,

    /// <summary>Real time, unaffected by the time scale.</summary>
    Real,
}
