using DipDye.Platform;

namespace Morva;

/// <summary>The consent window's controller: shows the texts and runs the accept action, then the caller's callback.</summary>
public sealed class UserConsentWindow : Component
{
    public const string TemplateName = "UserConsentPopup";

    private Action? _onConfirmed;

    public ConsentWindowContent? Content { get; private set; }

    /// <summary>Raised after the texts are set, so the window's look can lay them out.</summary>
    public event Action<ConsentWindowContent>? Filled;

    public void Fill(ConsentWindowContent content, Action onConfirmed)
    {
        Content = content;
        _onConfirmed = onConfirmed;
        Filled?.Invoke(content);
    }

    public void OpenTerms() => Open(Content?.TermsLink);

    public void OpenPrivacy() => Open(Content?.PrivacyLink);

    /// <summary>The accept button: store the answer and close, then let the game go on. Runs once.</summary>
    public void Accept()
    {
        if (Content is null || _onConfirmed is null)
        {
            return;
        }
        var confirmed = _onConfirmed;
        _onConfirmed = null;
        Content.Accept();
        confirmed();
    }

    private void Open(string? url)
    {
        if (!string.IsNullOrEmpty(url))
        {
            engine.Application.OpenURL(url);
        }
    }
}
