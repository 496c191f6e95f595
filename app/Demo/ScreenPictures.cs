using System.Collections;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// With --screenshots, a picture of each screen the level manager opens (the market, the offers, the level end),
/// taken once the screen has come to rest.
/// </summary>
public sealed class ScreenPictures : Component
{
    private LevelManager? _levels;

    protected override void OnEnable()
    {
        _levels = GetComponent<LevelManager>();
        if (_levels is not null)
        {
            _levels.ScreenOpened += Opened;
        }
    }

    protected override void OnDisable()
    {
        if (_levels is not null)
        {
            _levels.ScreenOpened -= Opened;
        }
    }

    private void Opened(string screen, float settleSeconds)
    {
        if (engine.Screenshots.directory is null)
        {
            return;
        }
        StartRoutine(Later());

        IEnumerator Later()
        {
            yield return new WaitForSeconds(settleSeconds);
            engine.Screenshots.Request(screen);
        }
    }
}
