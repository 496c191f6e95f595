using System.Collections;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>The rating prompt: five stars; the fifth sends the player to the game's store page.</summary>
public sealed class UIRateUs : UIElement
{
    /// <summary>The app store's host; a setting of the build.</summary>
    public const string StoreHost = "https://play.google.com";

    public List<Image> StarImages = [];
    public Sprite? FullStarSprite;
    public Sprite? EmptyStarSprite;
    public GameObject? _root;

    /// <summary>Closes the prompt without a rating and without the store.</summary>
    public Button? CloseButton;

    private bool _answered;
    private bool _bound;

    protected override void OnEnable()
    {
        if (_bound)
        {
            return;
        }
        _bound = true;
        CloseButton?.onClick.AddListener(CloseWithoutRating);
    }

    /// <summary>The player does not want to rate now: the prompt goes away and nothing is opened.</summary>
    public void CloseWithoutRating()
    {
        if (_answered)
        {
            return;
        }
        _answered = true;
        Deactivate();
    }

    public string StoreUrl => StoreHost + "/store/apps/details?id=" + Uri.EscapeDataString(engine.Application.identifier);

    public void OnStarPressed(int index)
    {
        if (_answered)
        {
            return;
        }
        _answered = true;
        for (int i = 0; i < StarImages.Count; i++)
        {
            StarImages[i].sprite = i <= index ? FullStarSprite : EmptyStarSprite;
        }
        if (index == 4)
        {
            engine.Application.OpenURL(StoreUrl);
            Deactivate();
            return;
        }
        StartRoutine(CloseLater());
    }

    private IEnumerator CloseLater()
    {
        yield return new WaitForSecondsRealtime(0.4f);
        Deactivate();
    }

    public override void Deactivate()
    {
        base.Deactivate();
        if (_root is not null)
        {
            engine.Destroy(_root);
        }
    }
}
