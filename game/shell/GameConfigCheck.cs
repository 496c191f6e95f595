using System.Globalization;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// Every remote value has a range. A value outside it would break every later start once stored (a city of a
/// million levels freezes the progress bar, a pass ratio of 1000 makes every level impossible, an animation of
/// 1e30 seconds stops play), so it falls back to its built-in default with one line per key, and the default is
/// what gets stored. The ranges are listed in the README's table of remote keys.
/// </summary>
public static class GameConfigCheck
{
    public const int MaxLevelOrder = 1000;
    public const int MaxLevelIndex = 999;
    public const int MaxLevelsInCity = 5;
    public const float MinAnimationSeconds = 0.01f;
    public const float MaxAnimationSeconds = 3f;
    public const float MinRatio = 99f;
    public const float MaxRatio = 100f;
    public const int MaxInterstitialSeconds = 3600;
    public const int MaxCityOrder = 500;

    /// <summary>Puts every out-of-range field of <paramref name="m"/> back to its default; returns the keys that fell back.</summary>
    public static List<string> Mend(GameConfigModel m, EngineConsole? console)
    {
        var d = GameConfigModel.CreateDefault();
        var fell = new List<string>();

        // No order at all is a setting of its own: the levels are played by the progress (the picker says so).
        if (m.levelOrder is { } order && (order.Length > MaxLevelOrder || order.Any(i => i is < 0 or > MaxLevelIndex)))
        {
            Report("level_order", Shown(m.levelOrder), "up to " + MaxLevelOrder + " level numbers from 0 to " + MaxLevelIndex);
            m.levelOrder = d.levelOrder;
        }
        if (m.NumberOfLevelsInCity is < 1 or > MaxLevelsInCity)
        {
            Report("NumberOfLevelsInCity", Text(m.NumberOfLevelsInCity), "1 to " + MaxLevelsInCity + " (the basket holds five eggs)");
            m.NumberOfLevelsInCity = d.NumberOfLevelsInCity;
        }
        m.DipAnimationMoveTime = Seconds("DipAnimationMoveTime", m.DipAnimationMoveTime, d.DipAnimationMoveTime);
        m.DipAnimationMoveBackTime = Seconds("DipAnimationMoveBackTime", m.DipAnimationMoveBackTime, d.DipAnimationMoveBackTime);
        m.DipAnimationDipTime = Seconds("DipAnimationDipTime", m.DipAnimationDipTime, d.DipAnimationDipTime);
        m.StencilMoveAnimationTime = Seconds("StencilMoveAnimationTime", m.StencilMoveAnimationTime, d.StencilMoveAnimationTime);
        m.ratioToPass = Ratio("ratioToPass", m.ratioToPass, d.ratioToPass);
        m.ratioToPassPerfect = Ratio("ratioToPassPerfect", m.ratioToPassPerfect, d.ratioToPassPerfect);
        if (m.inter_show_seconds is < 0 or > MaxInterstitialSeconds)
        {
            Report("inter_show_seconds", Text(m.inter_show_seconds), "0 to " + MaxInterstitialSeconds + " seconds");
            m.inter_show_seconds = d.inter_show_seconds;
        }
        if (m.newCityOrder is not { Length: >= 1 and <= MaxCityOrder } cities || cities.Any(c => c is null || c.cityNo < 0 || c.cityType is null))
        {
            Report("new_city_order", Shown(m.newCityOrder), "1 to " + MaxCityOrder + " entries, none empty, each with a cityNo of 0 or more and a cityType");
            m.newCityOrder = d.newCityOrder;
        }
        m.EconomyModel = EconomyCheck.Validated(m.EconomyModel, console);
        return fell;

        void Report(string key, string value, string range)
        {
            fell.Add(key);
            console?.LogError("Remote value " + key + " = " + value + " is outside its range (" + range + "); the default is used.");
        }

        float Seconds(string key, float value, float fallback)
        {
            if (value is >= MinAnimationSeconds and <= MaxAnimationSeconds)
            {
                return value;
            }
            Report(key, Text(value), MinAnimationSeconds.ToString(CultureInfo.InvariantCulture) + " to " + MaxAnimationSeconds.ToString(CultureInfo.InvariantCulture) + " seconds");
            return fallback;
        }

        float Ratio(string key, float value, float fallback)
        {
            if (value is >= MinRatio and <= MaxRatio)
            {
                return value;
            }
            Report(key, Text(value), "99 to 100 percent; below 99 every painting would pass, above 100 none");
            return fallback;
        }
    }

    private static string Text(IFormattable value) => value.ToString(null, CultureInfo.InvariantCulture);

    private static string Shown<T>(T[]? array)
    {
        if (array is null)
        {
            return "none";
        }
        var text = "[" + string.Join(",", array.Take(6).Select(e => e is null ? "null" : Convert.ToString(e, CultureInfo.InvariantCulture))) + (array.Length > 6 ? ",…" : "") + "]";
        return array.Length + " entries " + text;
    }
}
