using System.Text.Json;
using Kivo.Backend.Tests.Support;

namespace Kivo.Backend.Tests;

/// <summary>The game's remote values, served from the settings' RemoteValues section and checked by the game's ranges at start.</summary>
public sealed class RemoteValuesTests
{
    private static async Task<JsonElement> Served(TestBackend backend)
    {
        var response = await backend.Get(BackendService.Config, "remote-values");
        response.EnsureSuccessStatusCode();
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken)).RootElement;
    }

    [Fact]
    public async Task TheSectionIsServedAsTheGameReadsAFileOfKeyToText()
    {
        await using var backend = await TestBackend.Start(o => o.RemoteValues = new()
        {
            ["ratioToPass"] = "99.5",
            ["level_order"] = "[3,2,1]",
            ["moveStencil"] = "True",
        });

        var served = await Served(backend);

        Assert.Equal(["level_order=[3,2,1]", "moveStencil=True", "ratioToPass=99.5"],
            served.EnumerateObject().Select(p => p.Name + "=" + p.Value.GetString()).Order());
    }

    [Fact]
    public async Task WithoutTheSectionNothingIsServedAndTheGameKeepsItsDefaults()
    {
        await using var backend = await TestBackend.Start();

        Assert.Empty((await Served(backend)).EnumerateObject());
    }

    [Theory]
    [InlineData("ratioToPass", "1000", "is outside its range (99 to 100 percent")]
    [InlineData("NumberOfLevelsInCity", "1000000", "is outside its range (1 to 5")]
    [InlineData("DipAnimationDipTime", "1e30", "is outside its range (0.01 to 3 seconds")]
    [InlineData("new_city_order", "[]", "is outside its range (1 to 500 entries")]
    [InlineData("level_order", "[1,", "does not parse")]
    [InlineData("ratioToPas", "99.5", "is not one of the game's remote keys")]
    public async Task AValueTheGameWouldNotTakeStopsTheStartWithOneLine(string key, string text, string said)
    {
        var ex = await Assert.ThrowsAsync<BackendStartException>(() => TestBackend.Start(o => o.RemoteValues = new()
        {
            ["ratioToPassPerfect"] = "99.9",
            [key] = text,
        }));

        Assert.Equal(ExitCodes.CannotStart, ex.ExitCode);
        Assert.DoesNotContain('\n', ex.Message);
        Assert.StartsWith("kivo-backend: remote value " + key + " = ", ex.Message);
        Assert.Contains(said, ex.Message);
    }

    // JSON-valued keys are written as text in the settings file; an array or object there is not one value.
    [Fact]
    public void AValueWrittenAsASectionIsRefusedWithOneLine()
    {
        var ex = Assert.Throws<BackendStartException>(() => BackendHost.Build(["--Kivo:RemoteValues:level_order:0=1", "--Kivo:Database=" + Path.Combine(Path.GetTempPath(), "kivo-never-" + Guid.NewGuid().ToString("N"), "x.db")]));

        Assert.Contains("Kivo:RemoteValues:level_order", ex.Message);
        Assert.Contains("as one text", ex.Message);
    }

    [Fact]
    public async Task TheDashboardShowsTheValuesInForce()
    {
        await using var backend = await TestBackend.Start(o => o.RemoteValues = new() { ["ratioToPass"] = "99.5", ["new_city_order"] = "[{\"cityNo\":2,\"cityType\":\"<b>\"}]" });

        var page = await (await backend.Get(BackendService.Analytics, "")).Content.ReadAsStringAsync(TestContext.Current.CancellationToken);

        Assert.Contains("Remote values", page);
        Assert.Contains("ratioToPass", page);
        Assert.Contains("99.5", page);
        Assert.Contains("&lt;b&gt;", page);
        Assert.DoesNotContain("\"<b>\"", page);
    }
}
