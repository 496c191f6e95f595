using DipDye.Platform;

namespace DipDye.Game;

/// <summary>A city: its name, colour, room textures and special levels.</summary>
public sealed class City
{
    public Color CityColor = Color.white;
    public string CityName = "";
    public Level? LandMarkLevel;
    public Level? EasyCharacterLevel;
    public Level? HardCharacterLevel;
    public Level[] levels = [];
    public Texture2D? backgroundPattern;
    public Texture2D[] TableCloths = [];
    public Texture2D? View;
    public Sprite? Flag;
    /// <summary>Authored; not read by the game.</summary>
    internal bool changed;

    public override string ToString() => CityName;
}
