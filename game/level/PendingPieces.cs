/*
 * Holds the state of a level in play as components with public fields. LevelController ties the
 * pieces together through nullable references and lists, so code that reads them has to allow for
 * a piece that is not assigned.
 */
using DipDye.Platform;

// Stand-ins for the level pieces being built on the play branch; removed when that branch is merged.
namespace DipDye.Game;

public sealed class LevelController : Component
{
    public bool PlayHint;
    public Level? currentLevel;
    public List<Move> movesMade = [];
    public StencilManager? stencilManager;
    public List<PaintBucketController> paintBuckets = [];
    public EggController? eggController;
    public LevelManager? levelManager;

    /// <summary>
    /// Replaces only the level and its manager; movesMade and the piece references keep their
    /// values, so moves from an earlier level survive a second call.
    /// </summary>
    public void Init(Level level, LevelManager? lm)
    {
        currentLevel = level;
        levelManager = lm;
    }

    public void LevelStarted()
    {
    }

    /// <summary>
    /// Finds tweens by this id alone, so the string must match the one they were started under.
    /// </summary>
    public void KillTweens() => engine.Tweens.Kill("levelController");

    public void FadeOutStar()
    {
    }
}

public sealed class StencilManager : Component
{
    public List<GameObject> stencils = [];
}

public sealed class PaintBucketController : Component;

public sealed class EggController : Component
{
    public PaintableTexture? PaintableTexture;
}

public sealed class PaintableTexture : Component
{
    /// <summary>
    /// Starts as a 4 by 4 texture, so it is not null before a real one is assigned.
    /// </summary>
    public Texture2D current = new(4, 4);
}

public sealed class EggBasketController : Component
{
    public List<Transform> placeholders = [];
    public GameObject? BasketCameraPlaceHolder;

    public void Init(int levelProgress)
    {
    }

    public void SetEggTexture()
    {
    }

    public void EnableStar()
    {
    }

    public void CityPassed()
    {
    }
}

public sealed class PixelCalculatorWithJob : Component;

public sealed class TextureSaveHelper : MonoSingleton<TextureSaveHelper>
{
    public void LoadData()
    {
    }
}

public sealed class MaterialUtility : MonoSingleton<MaterialUtility>
{
    public Material? PlaceholderMat;
}
