namespace DipDye.Platform;

/// <summary>Which half of the egg's UV space a stencil picture stands for. Top is v ≥ 0.5.</summary>
public enum EggHalf
{
    Top = 0,
    Bottom = 1,
}
