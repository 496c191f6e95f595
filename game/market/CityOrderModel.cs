namespace DipDye.Game;

/// <summary>One entry of the configured city order: which catalogue city, and the kind of its last level.</summary>
public sealed class CityOrderModel
{
    public int cityNo;

    /// <summary>"a" easy character level, "b" hard character level, "c" a random level, "d" an easy level.</summary>
    public string cityType = "";

    public override string ToString() => cityNo + "-" + cityType;
}
