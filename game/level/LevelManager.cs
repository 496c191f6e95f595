using DipDye.Platform;

namespace DipDye.Game;

/// <summary>Runs the levels one after another through the cities.</summary>
public class LevelManager : Component
{
    public bool initialized;

    public void Init()
    {
        initialized = true;
        Debug.Log("levelmanager init");
    }
}
