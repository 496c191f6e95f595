namespace Morva;

/// <summary>One interstitial request of the game: its completion runs once, whichever answer comes first.</summary>
internal sealed class InterstitialRequest(Action? onComplete)
{
    public bool Showed { get; set; }

    public bool Done { get; private set; }

    public void Complete()
    {
        if (Done)
        {
            return;
        }
        Done = true;
        onComplete?.Invoke();
    }
}
