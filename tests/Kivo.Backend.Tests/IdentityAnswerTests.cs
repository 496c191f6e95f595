/*
 * Checks the Config service over HTTP: a GET with a locale query answers with a place, and a POST
 * answers with SDK settings. Each test starts its own backend with options chosen in the test and
 * sends one request. It then reads the answer through the Json helper and compares single
 * properties with the expected values.
 */
using System.Text.Json;
using Kivo.Backend.Tests.Support;

namespace Kivo.Backend.Tests;

/// <summary>The SDK-configuration port's two answers: where the device is, and how the SDK should behave.</summary>
public sealed class IdentityAnswerTests
{
    private static async Task<JsonElement> Json(HttpResponseMessage response)
    {
        // A failure status throws here, so a test stops at the real cause instead of at a missing
        // property later.
        response.EnsureSuccessStatusCode();
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken)).RootElement;
    }

    [Theory]
    [InlineData("?locale=NL", "Europe", "NL", "Amsterdam")]
    [InlineData("?locale=jp", "Asia", "JP", "Tokyo")]
    [InlineData("?locale=US", "North America", "US", "New York")]
    [InlineData("?locale=%20BR%20", "South America", "BR", "Sao Paulo")]
    [InlineData("?locale=ZZ", "Atlantis", "AQ", "Poseidonis")]
    [InlineData("?locale=unknown", "Atlantis", "AQ", "Poseidonis")]
    [InlineData("?locale=NLD", "Atlantis", "AQ", "Poseidonis")]
    [InlineData("", "Atlantis", "AQ", "Poseidonis")]
    public async Task TheLocationComesFromTheLocalesCountryOrElseFromTheSettings(string query, string continent, string country, string city)
    {
        // No real country lookup gives Atlantis, so that answer can only come from these settings.
        // The query %20BR%20 decodes to BR with a space on each side and must still match, while
        // NLD must not be cut down to NL.
        await using var backend = await TestBackend.Start(o => o.Geo = new BackendOptions.GeoOptions
        {
            Continent = "Atlantis",
            Country = "AQ",
            Region = "Deep",
            City = "Poseidonis",
        });

        var answer = await Json(await backend.Get(BackendService.Config, query));

        Assert.Equal((continent, country, city),
            (answer.GetProperty("continent").GetString(), answer.GetProperty("country").GetString(), answer.GetProperty("city").GetString()));
        // The cases list no region, so it is only required to be there.
        Assert.False(string.IsNullOrEmpty(answer.GetProperty("region").GetString()));
    }

    [Fact]
    public async Task TheSdkConfigurationIsTheSettingsGameConfigSection()
    {
        // The four numbers all differ, so a value written under another setting's name fails the
        // comparison.
        await using var backend = await TestBackend.Start(o => o.GameConfig = new BackendOptions.GameConfigOptions
        {
            ForceLogLevel = true,
            LogLevel = 2,
            BatchSize = 7,
            BatchWindow = 3,
            EngagementTrackerSeconds = 45,
            UseCrossPromotion = true,
        });

        var answer = await Json(await backend.Post(BackendService.Config, "", """{"idfa":"a","locale":"NL","version":"v3"}"""));

        Assert.Equal((true, 2, 7, 3, 45, true),
            (answer.GetProperty("force_log_level").GetBoolean(), answer.GetProperty("log_level").GetInt32(), answer.GetProperty("batch_size").GetInt32(),
             answer.GetProperty("batch_window").GetInt32(), answer.GetProperty("engagement_tracker_seconds").GetInt32(),
             answer.GetProperty("use_cross_promotion").GetBoolean()));
    }
}
