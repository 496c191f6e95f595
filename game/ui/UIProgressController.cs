/*
 * Builds one marker per level of a city on first enable and colours them on request. SetProgress
 * collects the images when it has none yet, dims them all, lights the earlier levels at once and
 * fades in the newest after a delay.
 */
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>The row of egg markers on the level end screen: how far the player is in the current city.</summary>
public sealed class UIProgressController : Component
{
    public Color ActiveColor = Color.white;
    public Color InActiveColor = new(1, 1, 1, 0.35f);
    public int numberOfEggs = 5;
    public Image[]? allImages;
    public Template? ProgressEllementPrefab;

    private bool _created;

    private Transform? Row => transform.childCount > 0 ? transform.GetChild(0) : null;

    protected override void OnEnable()
    {
        if (_created)
        {
            return;
        }
        _created = true;
        CreateImages();
    }

    public void CreateImages()
    {
        // Set before the early return, because SetProgress uses this count as its modulus even
        // when no marker is created here.
        numberOfEggs = GameIgniter.existing?.gameConfig.Model.NumberOfLevelsInCity ?? numberOfEggs;
        if (Row is not { } row || ProgressEllementPrefab is null)
        {
            return;
        }
        for (int i = 0; i < numberOfEggs; i++)
        {
            engine.Instantiate(ProgressEllementPrefab, row);
        }
    }

    public void GetImages()
    {
        allImages = Row is { } row ? [.. row.gameObject.GetComponentsInChildren<Image>()] : [];
        Reset();
    }

    public void Reset()
    {
        foreach (var image in allImages ?? [])
        {
            image.color = InActiveColor;
        }
    }

    // Every city's bar starts empty alike.
    public void Reset(City city)
    {
        _ = city;
        Reset();
    }

    /// <param name="currentProgress">Levels passed in the city after the one just passed, modulo the levels per city.</param>
    public void SetProgress(int currentProgress, float delay)
    {
        // An empty result is not kept for good: the next call searches the row again.
        if (allImages is not { Length: > 0 })
        {
            GetImages();
        }
        Reset();
        var images = allImages!;
        // A count of zero would make the modulo below divide by zero.
        if (numberOfEggs <= 0 || images.Length == 0)
        {
            return;
        }
        // The marker of the level just passed. With 5 eggs, progress 1 gives index 0, the first
        // marker, and progress 0 wraps to index 4, so a finished city shows a full row.
        int index = (currentProgress + numberOfEggs - 1) % numberOfEggs;
        for (int i = 0; i < index && i < images.Length; i++)
        {
            images[i].color = ActiveColor;
        }
        if (index < images.Length)
        {
            var marker = images[index];
            engine.Tweens.To(() => marker.color, c => marker.color = c, ActiveColor, 0.1f).WithDelay(delay).WithTarget(marker);
        }
    }
}
