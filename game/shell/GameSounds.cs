namespace DipDye.Game;

/// <summary>
/// The game's sounds by resource path. The asset forge writes one file for each (effects under "Sounds/",
/// the music under "Music/"); the game plays them through <c>engine.Sound</c>.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// The effects' level in the mix. Every file peaks just under full scale, so two effects at once (the
    /// confetti and the chime of a passed level) over the music would clip at full level.
    /// </summary>
    public const float EffectsLevel = 0.6f;

    /// <summary>A bucket tap that starts a dip: the egg swooshes off.</summary>
    public const string Dip = "Sounds/Dip";

    /// <summary>The egg meets the paint.</summary>
    public const string Splash = "Sounds/Splash";

    /// <summary>A stencil is put on the egg (the light tap of the move).</summary>
    public const string StencilOn = "Sounds/StencilOn";

    /// <summary>A stencil is taken off the egg.</summary>
    public const string StencilOff = "Sounds/StencilOff";

    /// <summary>The stencil's pieces click onto the egg, or off it.</summary>
    public const string StencilSnap = "Sounds/StencilSnap";

    /// <summary>A tap the turn rule does not allow.</summary>
    public const string Refusal = "Sounds/Refusal";

    /// <summary>The egg matches its picture.</summary>
    public const string LevelPassed = "Sounds/LevelPassed";

    /// <summary>The confetti bursts over the finished egg.</summary>
    public const string ConfettiPop = "Sounds/ConfettiPop";

    /// <summary>One step of coins counting up.</summary>
    public const string CoinTick = "Sounds/CoinTick";

    /// <summary>A city or a page bought in the market.</summary>
    public const string PurchaseChime = "Sounds/PurchaseChime";

    /// <summary>Any button or switch of the screens.</summary>
    public const string ButtonClick = "Sounds/ButtonClick";

    /// <summary>A full-screen advert comes up.</summary>
    public const string AdvertOpen = "Sounds/AdvertOpen";

    /// <summary>A full-screen advert goes away.</summary>
    public const string AdvertClose = "Sounds/AdvertClose";

    /// <summary>The gentle loop under the game scene.</summary>
    public const string GameMusic = "Music/GameLoop";

    /// <summary>Every effect, each under a second.</summary>
    public static readonly IReadOnlyList<string> Effects =
    [
        Dip, Splash, StencilOn, StencilOff, StencilSnap, Refusal, LevelPassed, ConfettiPop, CoinTick, PurchaseChime, ButtonClick,
        AdvertOpen, AdvertClose,
    ];

    /// <summary>Every sound the game ships.</summary>
    public static readonly IReadOnlyList<string> All = [.. Effects, GameMusic];
}
