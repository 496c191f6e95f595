using System.Globalization;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// Every remote value has a range. A value outside it would break every later start once stored (a city of a
/// million levels freezes the progress bar, a pass ratio of 1000 makes every level impossible, an animation of
/// 1e30 seconds stops play), so it falls back to its built-in default with one line per key, and the default is
/// what gets stored. The ranges are <see cref="RemoteValueRules"/>'s, which the backend checks its values by too,
/// and are listed in the README's table of remote keys.
/// </summary>
public static class GameConfigCheck
{
    public const int MaxLevelOrder = RemoteValueRules.MaxLevelOrder;
    public const int MaxLevelIndex = RemoteValueRules.MaxLevelIndex;
    public const int MaxLevelsInCity = RemoteValueRules.MaxLevelsInCity;
    public const float MinAnimationSeconds = RemoteValueRules.MinAnimationSeconds;
    public const float MaxAnimationSeconds = RemoteValueRules.MaxAnimationSeconds;
    public const float MinRatio = RemoteValueRules.MinRatio;
    public const float MaxRatio = RemoteValueRules.MaxRatio;
    public const int MaxInterstitialSeconds = RemoteValueRules.MaxInterstitialSeconds;
    public const int MaxCityOrder = RemoteValueRules.MaxCityOrder;

    /// <summary>Puts every out-of-range field of <paramref name="m"/> back to its default; returns the keys that fell back.</summary>
    public static List<string> Mend(GameConfigModel m, EngineConsole? console)
    {
        var d = GameConfigModel.CreateDefault();
        var fell = new List<string>();

        if (RemoteValueRules.LevelOrder(m.levelOrder) is { } levelRange)
        {
            Report("level_order", Shown(m.levelOrder), levelRange);
            m.levelOrder = d.levelOrder;
        }
        if (RemoteValueRules.LevelsInCity(m.NumberOfLevelsInCity) is { } cityRange)
        {
            Report("NumberOfLevelsInCity", Text(m.NumberOfLevelsInCity), cityRange);
            m.NumberOfLevelsInCity = d.NumberOfLevelsInCity;
        }
        m.DipAnimationMoveTime = Seconds("DipAnimationMoveTime", m.DipAnimationMoveTime, d.DipAnimationMoveTime);
        m.DipAnimationMoveBackTime = Seconds("DipAnimationMoveBackTime", m.DipAnimationMoveBackTime, d.DipAnimationMoveBackTime);
        m.DipAnimationDipTime = Seconds("DipAnimationDipTime", m.DipAnimationDipTime, d.DipAnimationDipTime);
        m.StencilMoveAnimationTime = Seconds("StencilMoveAnimationTime", m.StencilMoveAnimationTime, d.StencilMoveAnimationTime);
        m.ratioToPass = Ratio("ratioToPass", m.ratioToPass, d.ratioToPass);
        m.ratioToPassPerfect = Ratio("ratioToPassPerfect", m.ratioToPassPerfect, d.ratioToPassPerfect);
        if (RemoteValueRules.InterstitialSeconds(m.inter_show_seconds) is { } interRange)
        {
            Report("inter_show_seconds", Text(m.inter_show_seconds), interRange);
            m.inter_show_seconds = d.inter_show_seconds;
        }
        if (RemoteValueRules.CityOrder(m.newCityOrder?.Select(c => c is null ? ((int, string?)?)null : (c.cityNo, c.cityType)).ToArray()) is { } orderRange)
        {
            Report("new_city_order", Shown(m.newCityOrder), orderRange);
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
            if (RemoteValueRules.AnimationSeconds(value) is not { } range)
            {
                return value;
            }
            Report(key, Text(value), range);
            return fallback;
        }

        float Ratio(string key, float value, float fallback)
        {
            if (RemoteValueRules.Ratio(value) is not { } range)
            {
                return value;
            }
            Report(key, Text(value), range);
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
