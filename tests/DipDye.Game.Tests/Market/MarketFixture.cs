/*
 * Builds a whole market in memory for the tests: a world, a recording store, a city list, a
 * player, six cards and the market screen. The store goes in first so that the set-up writes into
 * it, then the list is set up for the player, and last the cards and the screen are built around
 * that same player. Tests change the models through the properties, call the screen or the list,
 * and read the outcome from the cards or from the store's Writes and Commits. Disposing the
 * fixture disposes the world.
 */
using DipDye.Platform;

namespace DipDye.Game.Tests;

/// <summary>A market over twelve named cities with the default economy, a player and a store that records its writes.</summary>
public sealed class MarketFixture : IDisposable
{
    /// <summary>
    /// The order is the play order, six to a page, and tests rely on the positions: Tokyo is index
    /// 3 and Sydney opens the second page.
    /// </summary>
    public static readonly string[] Names = ["Rome", "London", "Paris", "Tokyo", "Cairo", "Rio", "Sydney", "Moscow", "Beijing", "Istanbul", "NewYork", "Barcelona"];

    /// <summary>
    /// Zero unlocked pages still leaves the first page open; 1 opens the second as well.
    /// </summary>
    public MarketFixture(int coins = 100, int cities = 12, int unlockedPages = 0)
    {
        Store = new RecordingStore();
        World.Engine.ObscuredPrefs = Store;
        var e = World.Engine;
        Cities = e.Create("Cities").AddComponent<UnlockableCityManager>();
        Cities.cityNames = () => [.. Names.Take(cities)];
        Player = new PlayerData();
        Player.Model.MarketData = new MarketModel { Coins = coins };
        Cities.Setup(Player);
        // A first Setup replaces the coins with the economy's starting price, so the amount asked
        // for is set again afterwards.
        Player.Model.MarketData.Coins = coins;
        Player.Model.MarketData.unlockedPageCount = unlockedPages;
        var go = e.Create("UIMarket");
        go.AddComponent<Canvas>();
        Cards = [.. Enumerable.Range(0, 6).Select(i =>
        {
            var card = e.Create("Card" + i, go.transform);
            card.AddComponent<Button>();
            return card.AddComponent<MarketCardController>(c =>
            {
                c.ActiveSprite = Face("active");
                c.RewardedSprite = Face("rewarded");
                c.CannotPurchaseSprite = Face("cannot");
                c.SoldSprite = Face("sold");
                c.CardImage = e.Create("Face", card.transform).AddComponent<Image>();
                c.playerData = Player;
            });
        })];
        Screen = go.AddComponent<UIMarket>(m =>
        {
            m.playerData = Player;
            m.Cards = Cards;
            m.NextPageButton = e.Create("Next", go.transform).AddComponent<Button>();
            m.PreviousPageButton = e.Create("Prev", go.transform).AddComponent<Button>();
            m.UnlockNextPageButton = e.Create("Unlock", go.transform).AddComponent<Button>();
            m.PageText = e.Create("Page", go.transform).AddComponent<Text>();
            m.MoneyText = e.Create("Money", go.transform).AddComponent<Text>();
        });
        Screen.Hide();
        // Only Writes starts empty; Commits still holds the set-up's entries, so a test that
        // compares commits clears them itself.
        Store.Writes.Clear();
    }

    public GameTestWorld World { get; } = new();

    public RecordingStore Store { get; }

    public UnlockableCityManager Cities { get; }

    public PlayerData Player { get; }

    public UIMarket Screen { get; }

    public MarketCardController[] Cards { get; }

    public MarketModel Market => Player.Model.MarketData;

    /// <summary>Each card's face by name, "-" for a hidden card.</summary>
    public string Faces => string.Join(",", Cards.Select(c => c.gameObject.activeSelf ? c.face?.name ?? "?" : "-"));

    private readonly Dictionary<string, Sprite> _faces = [];

    /// <summary>
    /// One sprite per name, shared by the six cards, so a sprite can be compared or used as a key
    /// across cards.
    /// </summary>
    private Sprite Face(string name)
    {
        if (!_faces.TryGetValue(name, out var s))
        {
            s = new Sprite(new Texture2D(2, 2)) { name = name };
            _faces[name] = s;
        }
        return s;
    }

    public void Dispose() => World.Dispose();
}

/// <summary>An in-memory store that keeps every string written, and can fail a chosen key's next write like a crash.</summary>
public sealed class RecordingStore : IPreferenceStore
{
    private readonly MemoryPreferenceStore _inner = new();

    /// <summary>
    /// Only SetString is recorded; numbers and deletions go straight to the inner store.
    /// </summary>
    public List<(string key, string value)> Writes { get; } = [];

    /// <summary>The keys of each commit: a batch's writes together, any other write alone.</summary>
    public List<List<string>> Commits { get; } = [];

    /// <summary>
    /// Not null exactly while a batch is open, and then it gathers the keys written.
    /// </summary>
    private List<string>? _batch;

    /// <summary>
    /// Stays in force until set back to null: each SetString of this key throws before anything is
    /// recorded or stored, so the old value remains.
    /// </summary>
    public string? CrashOnWriteOf { get; set; }

    public bool HasKey(string key) => _inner.HasKey(key);

    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

    public void SetString(string key, string value)
    {
        if (key == CrashOnWriteOf)
        {
            throw new IOException("simulated crash before writing " + key);
        }
        Writes.Add((key, value));
        if (_batch is null)
        {
            Commits.Add([key]);
        }
        else
        {
            _batch.Add(key);
        }
        _inner.SetString(key, value);
    }

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => _inner.SetInt(key, value);

    public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);

    public void SetFloat(string key, float value) => _inner.SetFloat(key, value);

    public void DeleteKey(string key) => _inner.DeleteKey(key);

    public void DeleteAll() => _inner.DeleteAll();

    public IReadOnlyList<string> KeysStartingWith(string prefix) => _inner.KeysStartingWith(prefix);

    public void Save() => _inner.Save();

    /// <summary>
    /// A batch only groups keys for Commits; its values reach the inner store at once and are not
    /// rolled back. A nested batch joins the outer one: writing A, then B inside a nested batch,
    /// ends as the single commit [A, B] when the outer one is disposed.
    /// </summary>
    public IDisposable Batch()
    {
        if (_batch is not null)
        {
            return new EndBatch(() => { });
        }
        _batch = [];
        return new EndBatch(() =>
        {
            Commits.Add(_batch);
            _batch = null;
        });
    }

    private sealed class EndBatch(Action end) : IDisposable
    {
        public void Dispose() => end();
    }
}
