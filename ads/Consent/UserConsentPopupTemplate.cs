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
        // One column inside the card: the logo's place, the texts, then the links and the button at its bottom.
        var column = Column(card, 60, 30, 10);

        var logoSlot = Centred(column, "Logo Slot", 160);
        var logo = Panel(engine, "Logo", logoSlot, Color.white);
        logo.rectTransform.sizeDelta = new Vector2(160, 160);
        logo.preserveAspect = true;
        logo.gameObject.SetActive(false);
        look.Logo = logo;
        Gap(column, 20);
        look.Title = Line(engine, "Title", column, "", 62, Ink, 120);
        Gap(column, 20);
        look.Description = Line(engine, "Description", column, "", 38, Muted, 420);
        Gap(column, 10);
        // The company's own line keeps its place while it is hidden.
        var companySlot = Centred(column, "Company Slot", 60);
        look.CompanyBlock = Line(engine, "Company", companySlot, "", 40, Ink, 60);
        look.CompanyBlock.rectTransform.Prefer(new Vector2(0, 60), new Vector2(1, 0));
        look.CompanyBlock.gameObject.SetActive(false);
        Spring(column);

        // Side by side, in the reading order of the language.
        var links = Centred(column, "Links", 120, 20);
        look.TermsLabel = Link(engine, "TermsButton", links, "", new Vector2(400, 120), 0, window.OpenTerms).label;
        look.PrivacyLabel = Link(engine, "PrivacyButton", links, "", new Vector2(400, 120), 0, window.OpenPrivacy).label;
        foreach (var l in new[] { look.TermsLabel, look.PrivacyLabel })
        {
            l.fontSize = 36;
        }
        Gap(column, 85);
        look.AcceptLabel = Button(engine, AcceptButtonName, Centred(column, "Accept Row", 170), "", AcceptColor, Color.white, new Vector2(760, 170), 0,
            window.Accept).label;
        Gap(column, 55);
#if DEBUG
        look.LanguageLabel = Line(engine, "Language", column, "", 24, Muted, 40);
#else
        Gap(column, 40);
#endif
        go.AddComponent(look);
        return go;
    }
}
