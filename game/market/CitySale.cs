using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// The money of one completed city's sale, without its screen: the price the city was bought for, the buyer's offer
/// on the card, the sale stored once at the single amount when the sold stage opens, and the second amount a paid-out
/// video adds as the sale ends. A new sale is opened for each city sold.
/// </summary>
public sealed class CitySale
{
    private readonly PlayerData _player;
    private readonly Func<EconomyModel> _economy;
    private readonly UnlockableCityManager? _cities;
    private readonly IPreferenceStore _store;
    private readonly Random _random;
    private readonly Action<UnlockableCityModel>? _stored;

    /// <param name="player">Whose coins, city and progress the sale changes.</param>
    /// <param name="economy">The offer bands, read at each draw.</param>
    /// <param name="cities">The market's list, whose entry for the city is marked sold too.</param>
    /// <param name="store">The store the list and the player are written to, in one commit.</param>
    /// <param name="random">Where the buyers' offers are drawn from.</param>
    /// <param name="stored">Told of the city once its sale is stored.</param>
    public CitySale(PlayerData player, Func<EconomyModel> economy, UnlockableCityManager? cities, IPreferenceStore store, Random random,
        Action<UnlockableCityModel>? stored = null)
    {
        _player = player;
        _economy = economy;
        _cities = cities;
        _store = store;
        _random = random;
        _stored = stored;
        Bought = Price;
    }

    /// <summary>What the city on sale was bought for.</summary>
    public int Bought { get; set; }

    /// <summary>The offer on the card: the amount the sale is stored at, and the one a paid-out video adds again.</summary>
    public int Offer { get; set; } = 300;

    /// <summary>The band of multipliers the offer was drawn from; it picks the card's face.</summary>
    public Vector2 Band { get; private set; }

    /// <summary>The offer less the purchase price; below zero a loss.</summary>
    public int Profit => Offer - Bought;

    /// <summary>The sale is in the store: the coins paid once, the city sold.</summary>
    public bool IsStored { get; private set; }

    /// <summary>The sale is over: nothing more is paid.</summary>
    public bool IsFinished { get; private set; }

    private MarketModel Market => _player.Model.MarketData;

    /// <summary>The price of the city on sale now, that the offers are multiples of.</summary>
    public int Price => Market.SelectedCity?.price ?? 0;

    /// <summary>An ordinary buyer's offer, from the band a roll picks.</summary>
    public OfferDraw DrawRegular() => Take(OfferDraw.Regular(_random, _economy(), Price));

    /// <summary>The special buyer's offer, always from the best band.</summary>
    public OfferDraw DrawSpecial() => Take(OfferDraw.Special(_random, _economy(), Price));

    /// <summary>Which of the four card faces the offer's band shows: 0 bad, 1 average, 2 good, 3 best.</summary>
    public int Face()
    {
        var e = _economy();
        if (Same(Band, e.BestOfferPrice))
        {
            return 3;
        }
        if (Same(Band, e.AverageOfferPrice))
        {
            return 1;
        }
        return Same(Band, e.GoodOfferPrice) ? 2 : 0;

        static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-10f;
    }

    /// <summary>
    /// Stores the sale once, at the single offer. The market list (the city sold) and the player data (coins, no
    /// city, cities passed) are stored in one commit, so a crash can neither pay twice nor leave a sold city being played.
    /// </summary>
    public void Store()
    {
        if (IsStored || Market.SelectedCity is not { } sold)
        {
            return;
        }
        using (_store.Batch())
        {
            sold.isSold = true;
            sold.sellPrice = Offer;
            if (_cities?.GetUnlockableCity(sold.city) is { } listed && !ReferenceEquals(listed, sold))
            {
                listed.isSold = true;
                listed.sellPrice = Offer;
            }
            _cities?.SaveData();
            Market.Coins = Wallet.Add(Market.Coins, Offer);
            _player.Model.cityWillChange = false;
            Market.SelectedCity = null;
            _player.Model.CitiesPassed++;
            _player.SaveData();
        }
        IsStored = true;
        _stored?.Invoke(sold);
    }

    /// <summary>
    /// Ends the sale, stored first if it was not yet; <paramref name="doubleAmount"/> adds the offer once more. False when
    /// the sale was over already or there is nothing to sell.
    /// </summary>
    public bool Finish(bool doubleAmount)
    {
        if (IsFinished)
        {
            return false;
        }
        Store();
        if (!IsStored)
        {
            return false;
        }
        IsFinished = true;
        if (doubleAmount)
        {
            using (_store.Batch())
            {
                Market.Coins = Wallet.Add(Market.Coins, Offer);
                _player.SaveData();
            }
        }
        return true;
    }

    private OfferDraw Take(OfferDraw draw)
    {
        Band = draw.band;
        Offer = draw.amount;
        return draw;
    }
}
