namespace Morva;

/// <summary>Which ad manager the game runs with.</summary>
public enum AdsMode
{
    /// <summary>The mediation adapter over our simulated SDK, with real adverts in the window.</summary>
    Simulated,

    /// <summary>The test adapter: a labelled test advert, always paid out.</summary>
    Dummy,

    /// <summary>No adverts at all.</summary>
    Off,
}
