/*
 * Checks which language a running test backend picks for the texts of the consent query. Ask posts
 * the query and returns the root of the JSON answer, throwing on a failure status, so the refusal
 * test posts directly to see its 400. The first theory starts its backend with the three languages
 * from Texts; the other tests start theirs with the settings as they come.
 */
using System.Text.Json;
using Kivo.Backend.Tests.Support;

namespace Kivo.Backend.Tests;

/// <summary>The consent query's texts: in the language the request names when the backend has it, else none.</summary>
public sealed class ConsentAnswerTests
{
    /// <summary>
    /// A null lang leaves the key out of the body, while an empty one is sent as an empty string;
    /// the theory below covers both.
    /// </summary>
    private static async Task<JsonElement> Ask(TestBackend backend, string? lang)
    {
        var body = "{\"device_id\":\"d1\",\"idfa\":\"00000000-0000-0000-0000-000000000000\",\"pellu_id\":\"dipdye\""
            + (lang is null ? "" : ",\"lang\":" + JsonSerializer.Serialize(lang)) + "}";
        var response = await backend.Post(BackendService.Consent, "c", body);
        response.EnsureSuccessStatusCode();
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken)).RootElement;
    }

    private static Dictionary<string, Dictionary<string, string>> Texts() => new()
    {
        ["fr"] = new() { ["initial_text_title"] = "Votre vie privée", ["initial_text_accept_button"] = "Commencer" },
        ["pt-BR"] = new() { ["initial_text_title"] = "Sua privacidade" },
        ["he"] = new() { ["initial_text_title"] = "הפרטיות שלך" },
    };

    /// <summary>
    /// fr-CA has no entry of its own and falls back to fr, FR_fr matches despite its case and
    /// underscore, and pt finds pt-BR, the one Portuguese entry. iw is the old code for Hebrew,
    /// kept here as he. Nothing matches de or en, so they get no text rather than another
    /// language's.
    /// </summary>
    [Theory]
    [InlineData("fr", "fr", "Votre vie privée")]
    [InlineData("fr-CA", "fr", "Votre vie privée")]
    [InlineData("FR_fr", "fr", "Votre vie privée")]
    [InlineData("pt-BR", "pt-BR", "Sua privacidade")]
    [InlineData("pt", "pt-BR", "Sua privacidade")]
    [InlineData("iw", "he", "הפרטיות שלך")]
    [InlineData("de", null, null)]
    [InlineData("en", null, null)]
    [InlineData("", null, null)]
    [InlineData(null, null, null)]
    public async Task TextsComeInTheRequestedLanguageOrNotAtAll(string? asked, string? lang, string? title)
    {
        await using var backend = await TestBackend.Start(o => o.ConsentTexts = Texts());

        var answer = await Ask(backend, asked);

        Assert.True(answer.GetProperty("needs_consent").GetBoolean());
        var text = answer.GetProperty("text");
        if (lang is null)
        {
            // The key must be there with a JSON null: GetProperty above throws when it is missing.
            Assert.Equal(JsonValueKind.Null, text.ValueKind);
            return;
        }
        Assert.Equal((lang, title), (text.GetProperty("lang").GetString(), text.GetProperty("initial_text_title").GetString()));
    }

    // The development backend speaks in no language of its own, so the SDK's translations stand in every one.
    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    [InlineData("ja")]
    public async Task TheShippedSettingsHaveNoTexts(string asked)
    {
        await using var backend = await TestBackend.Start();

        Assert.Equal(JsonValueKind.Null, (await Ask(backend, asked)).GetProperty("text").ValueKind);
    }

    [Fact]
    public async Task ALanguageThatIsNotTextIsRefused()
    {
        await using var backend = await TestBackend.Start();

        var response = await backend.Post(BackendService.Consent, "c", "{\"device_id\":\"d1\",\"lang\":7}");

        Assert.Equal(System.Net.HttpStatusCode.BadRequest, response.StatusCode);
    }
}
