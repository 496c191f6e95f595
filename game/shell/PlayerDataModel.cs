namespace DipDye.Game;

/// <summary>The player's saved progress, stored as JSON under "PlayerData".</summary>
public sealed class PlayerDataModel
{
    public int LevelsPassed;
    public int CitiesPassed;
    public bool VibrationDisabled;

    /// <summary>The player switched the effects off; kept across versions.</summary>
    public bool SoundDisabled;

    /// <summary>The player switched the music off; kept across versions.</summary>
    public bool MusicDisabled;

    public string CurrentVersion = "";
    public bool HasPurchasedNoAds;
    public MarketModel MarketData = new();
    public bool cityWillChange;

    /// <summary>A hint paid for after its level was passed, not yet played to a pass; kept across versions.</summary>
    public bool hintOwed;
}

/// <summary>The player's market state: coins, unlocked pages and the selected city.</summary>
public sealed class MarketModel
{
    public long Coins = 100;
    public int unlockedPageCount;
    public UnlockableCityModel? SelectedCity;
    public bool isMarketSetup;
}
