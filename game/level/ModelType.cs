namespace DipDye.Game;

/// <summary>Which half of the egg a stencil covers (and which half-shell shows it).</summary>
public enum ModelType
{
    Top = 0,
    Bottom = 1,
}
