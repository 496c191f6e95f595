namespace DipDye.Game;

/// <summary>A city as stored; levels, textures and the flag named by resource path.</summary>
public sealed class CityAsset
{
    /// <summary>r, g, b, a in 0..1.</summary>
    public float[] CityColor = [1f, 1f, 1f, 1f];
    public string CityName = "";
    public string? LandMarkLevel;
    public string? EasyCharacterLevel;
    public string? HardCharacterLevel;
    public List<string> levels = [];
    public string? backgroundPattern;
    public List<string> TableCloths = [];
    public string? View;
    public string? Flag;
    public bool changed;
}
