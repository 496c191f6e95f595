using System.Collections;
using KivoSdk.Tests.Support;

namespace KivoSdk.Tests;

public sealed class SettingsTests
{
    [Fact]
    public void EnvironmentThenCommandLineOverrideTheAsset()
    {
        using var sdk = new SdkEngine();
        var settings = new Settings { AnalyticsUrl = "https://asset.test", LocalServerHost = "127.0.0.1" };
        var env = new Hashtable
        {
            ["KIVO_ANALYTICS_URL"] = "https://env.test",
            ["KIVO_SDK_CONFIG_URL"] = "https://config-env.test",
            ["KIVO_DEBUG_MODE"] = "true",
            ["KIVO_LOG_LEVEL"] = "3",
            ["KIVO_CRYPTO_KEY"] = "k",
        };
        SettingsOverrides.Apply(settings, env, ["--headless", "--kivo-analytics-url", "https://cli.test", "--kivo-debug-mode=false", "--kivo-pellu-game-id=g1"]);

        Assert.Equal("https://cli.test", settings.AnalyticsUrl);
        Assert.Equal("https://config-env.test", settings.SdkConfigUrl);
        Assert.False(settings.DebugMode);
        Assert.Equal(LogLevel.Debug, settings.LogLevel);
        Assert.Equal("k", settings.CryptoKey);
        Assert.Equal("g1", settings.PelluGameId);
    }

    [Fact]
    public void DevBackendPointsEverythingAtTheLocalServersAnalyticsIncluded()
    {
        using var sdk = new SdkEngine();
        var settings = new Settings { AnalyticsUrl = "https://analytics.test", LocalServerHost = "127.0.0.1" };
        SettingsOverrides.Apply(settings, new Hashtable(), ["--dev-backend", "--kivo-local-analytics-port", "4004"]);

        Assert.True(settings.DevelopmentMode);
        Assert.False(settings.IsProduction);
        Assert.Equal("http://127.0.0.1:4004/", HttpPaths.GetUrl(RequestType.Analytics, settings));
        Assert.Equal("http://127.0.0.1:3001/c", HttpPaths.GetUrl(RequestType.GDPRGetConsent, settings));
    }

    [Fact]
    public void TheKeyIsNotTakenFromTheCommandLineButFromAFile()
    {
        using var sdk = new SdkEngine(level: LogLevel.Debug);
        var key = SdkEngine.NewKey();
        var file = Path.GetTempFileName();
        try
        {
            var settings = new Settings();
            SettingsOverrides.Apply(settings, new Hashtable(), ["--kivo-crypto-key", key]);
            Assert.Equal("", settings.CryptoKey);

            File.WriteAllText(file, key + "\n");
            SettingsOverrides.Apply(settings, new Hashtable(), ["--kivo-crypto-key-file", file]);
            Assert.Equal(key, settings.CryptoKey);
            Assert.DoesNotContain(sdk.Lines, l => l.Contains(key, StringComparison.Ordinal));
            Assert.DoesNotContain(key, settings.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void ABadOverrideIsIgnoredWithoutEchoingItsValue()
    {
        using var sdk = new SdkEngine(level: LogLevel.Debug);
        var settings = new Settings { LocalConsentPort = 3001 };
        SettingsOverrides.Apply(settings, new Hashtable { ["KIVO_LOCAL_CONSENT_PORT"] = "s3cr3t-ish" }, []);
        Assert.Equal(3001, settings.LocalConsentPort);
        Assert.DoesNotContain(sdk.Lines, l => l.Contains("s3cr3t-ish", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("KIVO_REQUEST_TIMEOUT", "120", 120.0)]
    [InlineData("KIVO_QUIT_DELIVERY_BUDGET", "0.5", 0.5)]
    [InlineData("KIVO_REQUEST_TIMEOUT", "0", null)]
    [InlineData("KIVO_REQUEST_TIMEOUT", "-5", null)]
    [InlineData("KIVO_QUIT_DELIVERY_BUDGET", "soon", null)]
    [InlineData("KIVO_QUIT_DELIVERY_BUDGET", "Infinity", null)]
    public void ATimeSpanIsOverriddenInSecondsAndNeverToNothingOrForever(string variable, string value, double? seconds)
    {
        using var sdk = new SdkEngine(level: LogLevel.Debug);
        var settings = new Settings();
        var defaults = new Settings();

        SettingsOverrides.Apply(settings, new Hashtable { [variable] = value }, []);

        TimeSpan? given = seconds is double s ? TimeSpan.FromSeconds(s) : null;
        Assert.Equal(variable == "KIVO_REQUEST_TIMEOUT" ? given ?? defaults.RequestTimeout : defaults.RequestTimeout, settings.RequestTimeout);
        Assert.Equal(variable == "KIVO_QUIT_DELIVERY_BUDGET" ? given ?? defaults.QuitDeliveryBudget : defaults.QuitDeliveryBudget, settings.QuitDeliveryBudget);
        Assert.Equal(given is null ? 1 : 0, sdk.Lines.Count(l => l.Contains("Ignoring the environment override of", StringComparison.Ordinal) && l.Contains("not a valid TimeSpan", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheShippedAssetLoadsAndHoldsNoKey()
    {
        var asset = Settings.ReadAsset(null);
        Assert.NotNull(asset);
        Assert.Equal("", asset.CryptoKey);
        Assert.Equal("127.0.0.1", asset.LocalServerHost);
    }
}
