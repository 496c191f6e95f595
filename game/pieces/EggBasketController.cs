/*
 * Shows one city's finished eggs on the shelf, using overall level progress modulo the levels per
 * city to pick places. Init collects the eggs from the placeholders and shows those already
 * finished, so it must run before SetEggTexture, which paints and animates the newest one. The
 * basket is emptied by CityPassed, which the next-level button triggers only while cityChanged is
 * set.
 */
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>The basket on the shelf: the finished eggs of the current city, each at its level's place.</summary>
public sealed class EggBasketController : Component
{
    public List<Transform> placeholders = [];
    public List<EggInBasket> eggs = [];
    public GameObject? StarObject;
    public Component? animator;
    public GameObject? Cloth;
    public GameObject? Basket;
    public GameObject? Shelf;
    public GameObject? BasketCameraPlaceHolder;
    public bool cityChanged;

    /// <summary>Levels per city; a configured value below 1 would divide by zero, so the default stands in.</summary>
    public int LevelsInCity
    {
        get
        {
            int n = GameSettings.model.NumberOfLevelsInCity;
            if (n >= 1)
            {
                return n;
            }
            int fallback = GameConfigModel.CreateDefault().NumberOfLevelsInCity;
            Debug.LogError("NumberOfLevelsInCity is " + n + ", using " + fallback);
            // Clamped as well, because callers divide by this value and the default comes from
            // configuration too.
            return Math.Max(1, fallback);
        }
    }

    public void Init(int levelProgress)
    {
        Debug.Log("EGGBASKET INITED");
        // Removing before adding keeps a single subscription when Init runs again; otherwise one
        // press would call the handler twice.
        GameEventManager.OnCityChanged -= CityChanged;
        GameEventManager.OnCityChanged += CityChanged;
        GameEventManager.OnNextLevelButtonPressed -= NextLevelButtonPressed;
        GameEventManager.OnNextLevelButtonPressed += NextLevelButtonPressed;
        StarObject?.SetActive(false);
        eggs.Clear();
        foreach (var place in placeholders)
        {
            var egg = place.gameObject.GetComponentInChildren<EggInBasket>(true);
            if (egg is null)
            {
                // A placeholder without an egg adds no gap, so later eggs move down one index and
                // eggs can be shorter than placeholders.
                continue;
            }
            eggs.Add(egg);
            egg.gameObject.SetActive(false);
        }
        int n = LevelsInCity;
        if (n == 3 && placeholders.Count >= 3)
        {
            for (int i = 0; i < 3; i++)
            {
                var t = placeholders[i];
                t.localScale *= 1.2f;
                var p = t.localPosition;
                t.localPosition = new Vector3(p.X, 5.111f, i == 0 ? 0.48f : p.Z);
            }
        }
        // r counts the finished eggs of the current city. With progress 7 and 3 levels per city, r
        // is 1, so only egg 0 shows, with the texture of level 6; at an exact multiple none show.
        int r = Mod(levelProgress, n);
        for (int i = r - 1; i >= 0; i--)
        {
            if (i < eggs.Count)
            {
                eggs[i].gameObject.SetActive(true);
                eggs[i].EggTexture = TextureSaveHelper.instance?.GetTexture(levelProgress - r + i);
            }
        }
    }

    public void SetEggTexture()
    {
        int p = GameIgniter.existing?.playerData.GetCurrentLevelProgress() ?? 0;
        int n = LevelsInCity;
        // Expects progress to be already advanced past the finished level, whose place this is:
        // progress 6 with 3 levels gives place 2 and texture 5.
        int k = Mod(p + n - 1, n);
        if (k >= eggs.Count)
        {
            Debug.LogError("The basket has no place " + k);
            return;
        }
        eggs[k].EggTexture = TextureSaveHelper.instance?.GetTexture(p - 1);
        eggs[k].PlayAnimation(this);
    }

    public void EnableStar() => StarObject?.SetActive(true);

    public void CityPassed()
    {
        foreach (var egg in eggs)
        {
            egg.gameObject.SetActive(false);
        }
        StarObject?.SetActive(false);
    }

    public void CityChanged(City c)
    {
    }

    public void NextLevelButtonPressed()
    {
        if (cityChanged)
        {
            CityPassed();
            // Cleared so that later presses leave the new city's eggs visible.
            cityChanged = false;
        }
    }

    public void EggAnimationFinished()
    {
    }

    public void PlaySceneAnimation()
    {
    }

    /// <summary>
    /// The C# remainder keeps the dividend's sign, so n is added back: -1 with n 4 gives 3. n must
    /// be at least 1.
    /// </summary>
    private static int Mod(int value, int n) => ((value % n) + n) % n;
}
