using System.Numerics;
using DipDye.Platform;
using static KivoSdk.UI.CanvasBuilder;

namespace Morva;

/// <summary>
/// The "UserConsentPopup" template: a canvas above everything with a dimmed backdrop and a rounded card
/// (logo, title, text naming the company, terms and privacy links, a big accept button named "AcceptButton").
/// </summary>
public static class UserConsentPopupTemplate
{
    public const int SortingOrder = 1000;
    public const string AcceptButtonName = "AcceptButton";

    public static readonly Color AcceptColor = Color.FromHex(0x23824A);

    public static void Register(Engine engine) => engine.Templates.Register(UserConsentWindow.TemplateName, Build);

    public static GameObject Build(Engine engine)
    {
        var (go, _) = Canvas(engine, UserConsentWindow.TemplateName, SortingOrder);
        var window = go.AddComponent<UserConsentWindow>();
        var look = new UserConsentPopupLook { Window = window };
        // Subscribed here rather than at wake-up: the window may be filled before the scene wakes its objects.
        window.Filled += look.Apply;

        var backdrop = Backdrop(engine, "Backdrop", go.transform);
        var card = FittedCard(engine, backdrop.transform, new Vector2(940, 1320)).transform;

        var logo = Panel(engine, "Logo", card, Color.white);
        logo.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(160, 160));
        logo.preserveAspect = true;
        logo.gameObject.SetActive(false);
        look.Logo = logo;

        look.Title = Label(engine, "Title", card, "", 62, Ink, 210, 120);
        look.Description = Label(engine, "Description", card, "", 38, Muted, 350, 420);
        look.CompanyBlock = Label(engine, "Company", card, "", 40, Ink, 780, 70);
        look.CompanyBlock.gameObject.SetActive(false);

        look.TermsLabel = Link(engine, "TermsButton", card, "", new Vector2(400, 120), 420, window.OpenTerms, -210).label;
        look.PrivacyLabel = Link(engine, "PrivacyButton", card, "", new Vector2(400, 120), 420, window.OpenPrivacy, 210).label;
        foreach (var l in new[] { look.TermsLabel, look.PrivacyLabel })
        {
            l.fontSize = 36;
        }
        look.AcceptLabel = Button(engine, AcceptButtonName, card, "", AcceptColor, Color.white, new Vector2(760, 170), 190, window.Accept).label;
#if DEBUG
        look.LanguageLabel = Label(engine, "Language", card, "", 24, Muted, 1270, 40);
#endif
        go.AddComponent(look);
        return go;
    }
}
