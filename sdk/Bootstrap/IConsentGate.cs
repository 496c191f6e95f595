namespace KivoSdk;

/// <summary>
/// The accept-only consent pop-up, as the SDK start sees it. The advertising layer implements it;
/// the composition root hands it to <see cref="Kivo.ConsentGate"/> so references stay one-way.
/// </summary>
public interface IConsentGate
{
    /// <summary>Runs <paramref name="onConfirmed"/> at once when the user answered before, else after they accept.</summary>
    void HandleGdpr(Action onConfirmed);

    bool HasUserConsent { get; }
}
