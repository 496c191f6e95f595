using DipDye.Platform;

namespace DipDye.Game;

/// <summary>Runs the levels one after another through the cities.</summary>
public class LevelManager : Component
{
    public bool initialized;

    public EggBasketController? basketController;
    public PixelCalculatorWithJob? pixelCalculator;
    public GameObject? pixelCalculatorTextureObject;
    public Material? pixelCalculatorMaterial;
    public int currentLevelIndex = -1;
    protected City? _currentCity;

    public City? CurrentCity
    {
        get => _currentCity;
        set => _currentCity = value;
    }

    public void Init()
    {
        initialized = true;
        Debug.Log("levelmanager init");
    }
}
