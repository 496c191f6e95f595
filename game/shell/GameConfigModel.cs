/*
 * Holds the settings the game runs on as plain fields, which GameConfig writes to its store as
 * JSON and reads back. CreateDefault fills a new model from the remote defaults; GameConfig starts
 * from one, and GameConfigCheck.Mend takes replacements from another when a loaded value is out of
 * range. The fields check nothing themselves. ToString gives a readable listing.
 */
using System.Globalization;
using System.Text;

namespace DipDye.Game;

/// <summary>The game configuration built from the remote values and stored under "GameConfig".</summary>
public sealed class GameConfigModel
{
    public int[]? levelOrder;
    public int NumberOfLevelsInCity;
    public bool stencilsOnSingleRow;
    public bool levelEndUiPop;
    /// <summary>
    /// Mend checks each of the four times after a stored configuration is loaded and puts only the
    /// failing one back to its default.
    /// </summary>
    public float DipAnimationMoveTime;
    public float DipAnimationMoveBackTime;
    public float DipAnimationDipTime;
    public float StencilMoveAnimationTime;
    public bool RandomAfterFinished;
    public bool alwaysGreyBg;
    public bool removeStencilsAfterPaint;
    public float ratioToPass;
    public float ratioToPassPerfect;
    public bool moveStencil;
    public bool ShowCitiesTwice;
    public int inter_show_seconds;
    /// <summary>
    /// Mend replaces this with whatever EconomyCheck.Validated returns, rather than resetting it
    /// from the defaults itself.
    /// </summary>
    public EconomyModel? EconomyModel;
    public CityOrderModel[]? newCityOrder;

    /// <summary>
    /// True once the catalogue has added the second showing of every city to <see cref="newCityOrder"/>; false for
    /// an order fresh from the remote values; none in a configuration stored before this was recorded.
    /// </summary>
    public bool? newCityOrderDoubled;
    public bool isTarget3D;

    /// <summary>The configuration the game ships with: the remote defaults, already parsed.</summary>
    public static GameConfigModel CreateDefault()
    {
        // A new object each time, so changing the fields of one configuration leaves the defaults
        // for the next caller as they were.
        var m = new GameConfigModel();
        RemoteConfigDefaults.ApplyTo(m, RemoteConfigDefaults.Values);
        return m;
    }

    public override string ToString()
    {
        // The invariant culture keeps the decimal point whatever the machine's language, so 0.5
        // never prints as 0,5. A new field appears in the listing only once it has a line here.
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("ConfigToString()=\n");
        Line("levelOrder ", ArrayText(levelOrder));
        Line("newLevelOrder ", ArrayText(newCityOrder));
        Line("stencilsOnSingleRow ", TrueOrFalse(stencilsOnSingleRow));
        Line("DipAnimationMoveTime ", DipAnimationMoveTime.ToString(c));
        Line("DipAnimationMoveBackTime ", DipAnimationMoveBackTime.ToString(c));
        Line("DipAnimationDipTime ", DipAnimationDipTime.ToString(c));
        Line("levelEndUiPop ", TrueOrFalse(levelEndUiPop));
        Line("alwaysGreyBg", TrueOrFalse(alwaysGreyBg));
        Line("removeStencilsAfterPaint", TrueOrFalse(removeStencilsAfterPaint));
        Line("ratioToPass", ratioToPass.ToString(c));
        Line("moveStencil", TrueOrFalse(moveStencil));
        Line("ratioToPassPerfect", ratioToPassPerfect.ToString(c));
        Line("NumberOfLevelsInCity", NumberOfLevelsInCity.ToString(c));
        Line("isTarget3D", TrueOrFalse(isTarget3D));
        Line("ShowCitiesTwice: ", TrueOrFalse(ShowCitiesTwice));
        Line("inter_show_seconds: ", inter_show_seconds.ToString(c));
        return sb.ToString();

        void Line(string label, string value) => sb.Append(label).Append(value).Append('\n');
    }

    private static string TrueOrFalse(bool b) => b ? "True" : "False";

    /// <summary>
    /// Null gives "empty" while an array without entries gives "[]", so the two can be told apart.
    /// Each entry is followed by a comma, the last too: 1 and 2 give "[1,2,]".
    /// </summary>
    private static string ArrayText<T>(T[]? array)
    {
        if (array is null)
        {
            return "empty";
        }
        var sb = new StringBuilder("[");
        foreach (var e in array)
        {
            sb.Append(Convert.ToString(e, CultureInfo.InvariantCulture)).Append(',');
        }
        return sb.Append(']').ToString();
    }
}
