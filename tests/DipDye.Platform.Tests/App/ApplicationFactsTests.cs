using DipDye.Platform;
using DipDye.Platform.Tests.Storage;

namespace DipDye.Platform.Tests.App;

public class ApplicationFactsTests
{
    private sealed class RecordingLauncher : IUrlLauncher
    {
        public List<Uri> Opened { get; } = [];

        public void Open(Uri url) => Opened.Add(url);
    }

    private sealed class FailingLauncher : IUrlLauncher
    {
        public void Open(Uri url) => throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
    }

    private static (Engine Engine, RecordingLauncher Launcher, List<LogLine> Lines) Windowed()
    {
        var engine = new Engine(new EngineOptions { Headless = false });
        var launcher = new RecordingLauncher();
        engine.Application.urlLauncher = launcher;
        var lines = new List<LogLine>();
        engine.Console.LineWritten += lines.Add;
        return (engine, launcher, lines);
    }

    [Theory]
    [InlineData("https://example.com/privacy")]
    [InlineData("http://example.com")]
    [InlineData("HTTPS://Example.com/a?b=c#d")]
    [InlineData("https://例え.jp/")]
    public void AWebAddressIsHandedToTheLauncher(string url)
    {
        var (engine, launcher, lines) = Windowed();
        Assert.True(engine.Application.OpenURL(url));
        Assert.Equal(new Uri(url), Assert.Single(launcher.Opened));
        Assert.DoesNotContain(lines, l => l.Type == LogType.Error);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("example.com")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("-x https://example.com")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\n--new-window")]
    [InlineData("https://user:pass@example.com/")]
    [InlineData("https://")]
    public void AnythingElseIsRefusedWithAnErrorAndNeverLaunched(string? url)
    {
        var (engine, launcher, lines) = Windowed();
        Assert.False(engine.Application.OpenURL(url));
        Assert.Empty(launcher.Opened);
        var error = Assert.Single(lines, l => l.Type == LogType.Error).Message;
        Assert.StartsWith("OpenURL refused", error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void HeadlessRunsOnlyLogTheAddressWithoutItsQuery()
    {
        var engine = new Engine(new EngineOptions { Headless = true });
        var launcher = new RecordingLauncher();
        engine.Application.urlLauncher = launcher;
        var lines = new List<LogLine>();
        engine.Console.LineWritten += lines.Add;

        engine.Application.OpenURL("https://example.com/terms?token=abc123");

        Assert.Empty(launcher.Opened);
        var line = Assert.Single(lines);
        Assert.Contains("https://example.com/terms", line.Message);
        Assert.DoesNotContain("abc123", line.Message);
    }

    [Fact]
    public void UnderTheNoBrowserSettingAnEngineOnlyLogsTheAddressesItWouldOpen()
    {
        // The test script sets it for every test process; setting it again changes nothing for the others.
        Environment.SetEnvironmentVariable(LoggingUrlLauncher.NoBrowserVariable, "1");
        var engine = new Engine(new EngineOptions { Headless = false });
        var launcher = Assert.IsType<LoggingUrlLauncher>(engine.Application.urlLauncher);
        var lines = new List<string>();
        engine.Console.LineWritten += l => lines.Add(l.Message);

        launcher.Open(new Uri("https://example.com/policy?token=abc123#privacy"));

        Assert.Equal(["demo: would open URL https://example.com/policy"], lines);
    }

    [Fact]
    public void AMissingBrowserIsAnErrorLineNotACrash()
    {
        var engine = new Engine(new EngineOptions { Headless = false });
        engine.Application.urlLauncher = new FailingLauncher();
        var errors = new List<string>();
        engine.Console.LineWritten += l => errors.Add(l.Message);
        Assert.False(engine.Application.OpenURL("https://example.com"));
        Assert.Contains(errors, e => e.Contains("could not start the browser"));
    }

    [Fact]
    public void TheAdvertisingAndDeviceIdsStayTheSameForADataFolderAndDifferAcrossFolders()
    {
        using var folder = new DataFolder();
        using var other = new DataFolder();

        var (ad, device) = AskIds(folder);
        var (adAgain, deviceAgain) = AskIds(folder);
        var (otherAd, otherDevice) = AskIds(other);

        Assert.True(Guid.TryParseExact(ad, "D", out _));
        Assert.Equal((ad, device), (adAgain, deviceAgain));
        Assert.NotEqual(ad, otherAd);
        Assert.NotEqual(device, otherDevice);
        Assert.NotEqual(ad.Replace("-", ""), device);
    }

    [Fact]
    public void ADamagedStoredAdvertisingIdIsReplacedByAFreshUuid()
    {
        var engine = new Engine();
        engine.Prefs.SetString(ApplicationFacts.AdvertisingIdKey, "not-a-uuid");
        string? answered = null;
        engine.Application.RequestAdvertisingIdentifierAsync((id, tracking, error) => answered = id);
        engine.Step(1 / 60.0);
        Assert.True(Guid.TryParseExact(answered, "D", out _));
        Assert.Equal(answered, engine.Prefs.GetString(ApplicationFacts.AdvertisingIdKey));
    }

    [Theory]
    [InlineData(new[] { HapticType.LightImpact })]
    [InlineData(new[] { HapticType.LightImpact, HapticType.Success, HapticType.LightImpact })]
    public void EachHapticPlayedIsCountedRememberedAndLoggedInOrder(HapticType[] played)
    {
        var engine = new Engine();
        var lines = new List<string>();
        engine.Console.LineWritten += l => lines.Add(l.Message);
        Assert.Null(engine.Application.haptics.LastPlayed);

        foreach (var type in played)
        {
            engine.Application.haptics.Play(type);
        }

        Assert.Equal(played.Length, engine.Application.haptics.PlayedCount);
        Assert.Equal(played[^1], engine.Application.haptics.LastPlayed);
        Assert.Equal(played.Select(t => "Haptic: " + t), lines);
    }

    [Fact]
    public void TheReachabilityOverrideWins()
    {
        var engine = new Engine();
        engine.Application.reachabilityOverride = NetworkReachability.NotReachable;
        Assert.Equal(NetworkReachability.NotReachable, engine.Application.internetReachability);
        engine.Application.reachabilityOverride = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, engine.Application.internetReachability);
    }

    [Theory]
    [InlineData("en_US.UTF-8", "en-US", SystemLanguage.English)]
    [InlineData("fr_CA", "fr-CA", SystemLanguage.French)]
    [InlineData("de_DE@euro", "de-DE", SystemLanguage.German)]
    [InlineData("pt", "pt", SystemLanguage.Portuguese)]
    [InlineData("nb_NO.UTF-8", "nb-NO", SystemLanguage.Norwegian)]
    [InlineData("C.UTF-8", "", SystemLanguage.Unknown)]
    [InlineData("POSIX", "", SystemLanguage.Unknown)]
    [InlineData("xx_YY", "xx-YY", SystemLanguage.Unknown)]
    [InlineData("garbage!!", "", SystemLanguage.Unknown)]
    public void TheLocaleComesFromThePosixSetting(string setting, string name, SystemLanguage language)
    {
        var locale = SystemLocale.Parse(setting);
        Assert.Equal((name, language), (locale.Name, locale.LanguageName));
    }

    [Fact]
    public void LcAllOverridesLang()
    {
        var vars = new Dictionary<string, string?> { ["LANG"] = "en_US.UTF-8", ["LC_ALL"] = "tr_TR.UTF-8" };
        Assert.Equal(SystemLanguage.Turkish, SystemLocale.FromEnvironment(vars.GetValueOrDefault).LanguageName);
    }

    private static (string Ad, string Device) AskIds(DataFolder folder)
    {
        using var db = folder.Open();
        var engine = new Engine(new EngineOptions { DataDirectory = folder.Path });
        engine.UsePreferences(db);
        string? ad = null;
        Assert.True(engine.Application.RequestAdvertisingIdentifierAsync((id, tracking, error) =>
        {
            Assert.True(tracking);
            Assert.Equal("", error);
            ad = id;
        }));
        Assert.Null(ad);
        engine.Step(1 / 60.0);
        return (ad!, engine.Application.deviceUniqueIdentifier);
    }
}
