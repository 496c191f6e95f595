/*
 * Checks where Settings gets its values and how they are named, parsed and printed.
 * SettingsOverrides.Apply changes the Settings it is given, first from the environment and then
 * from the command line, so the later source wins. Tests pass their own Hashtable and arguments,
 * which keeps the machine's real environment out of it. The SdkEngine that many of them hold
 * collects the log lines, which show what was reported and that no secret was.
 */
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
        // Both forms are accepted, "--name value" and "--name=value", and "--headless" is passed
        // over as not one of the overrides.
        SettingsOverrides.Apply(settings, env, ["--headless", "--kivo-analytics-url", "https://cli.test", "--kivo-debug-mode=false", "--kivo-pellu-game-id=g1"]);

        // The address is set in all three places and the command line wins. The config address,
        // set in the environment alone, keeps that value.
        Assert.Equal("https://cli.test", settings.AnalyticsUrl);
        Assert.Equal("https://config-env.test", settings.SdkConfigUrl);
        Assert.False(settings.DebugMode);
        // A level may be given by number: 3 is Debug.
        Assert.Equal(LogLevel.Debug, settings.LogLevel);
        Assert.Equal("k", settings.CryptoKey);
        Assert.Equal("g1", settings.PelluGameId);
    }

    [Fact]
    public void DevBackendPointsEverythingAtTheLocalServersAnalyticsIncluded()
    {
        using var sdk = new SdkEngine();
        var settings = new Settings { AnalyticsUrl = "https://analytics.test", LocalServerHost = "127.0.0.1" };
        // The flag takes no value. It turns development mode on and, as there is a local host,
        // also moves analytics to it.
        SettingsOverrides.Apply(settings, new Hashtable(), ["--dev-backend", "--kivo-local-analytics-port", "4004"]);

        Assert.True(settings.DevelopmentMode);
        Assert.False(settings.IsProduction);
        Assert.Equal("http://127.0.0.1:4004/", HttpPaths.GetUrl(RequestType.Analytics, settings));
        // No consent port was given, so 3001 comes from the defaults of Settings.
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
            // The argument is ignored, not merely overruled, so the key stays empty.
            Assert.Equal("", settings.CryptoKey);

            // The line break is trimmed on reading; kept, it would become part of the key.
            File.WriteAllText(file, key + "\n");
            SettingsOverrides.Apply(settings, new Hashtable(), ["--kivo-crypto-key-file", file]);
            Assert.Equal(key, settings.CryptoKey);
            // Run at Debug level, so the check covers the most talkative log.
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
        // The text is no number, so the port keeps the value it had.
        Assert.Equal(3001, settings.LocalConsentPort);
        Assert.DoesNotContain(sdk.Lines, l => l.Contains("s3cr3t-ish", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null means the value is refused. Zero and negative numbers are refused although they
    /// parse, and so is Infinity.
    /// </summary>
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
        // Only the field named by the variable may change: with KIVO_REQUEST_TIMEOUT at 120 the
        // timeout is two minutes and the quit budget keeps its default.
        Assert.Equal(variable == "KIVO_REQUEST_TIMEOUT" ? given ?? defaults.RequestTimeout : defaults.RequestTimeout, settings.RequestTimeout);
        Assert.Equal(variable == "KIVO_QUIT_DELIVERY_BUDGET" ? given ?? defaults.QuitDeliveryBudget : defaults.QuitDeliveryBudget, settings.QuitDeliveryBudget);
        // A refused value is reported once, an accepted one not at all.
        Assert.Equal(given is null ? 1 : 0, sdk.Lines.Count(l => l.Contains("Ignoring the environment override of", StringComparison.Ordinal) && l.Contains("not a valid TimeSpan", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheShippedAssetLoadsAndHoldsNoKey()
    {
        var asset = Settings.ReadAsset(null);
        Assert.NotNull(asset);
        // The key has to come from the environment or a key file, so the asset must leave it
        // empty.
        Assert.Equal("", asset.CryptoKey);
        Assert.Equal("127.0.0.1", asset.LocalServerHost);
    }

    // What a command line may hold besides good overrides: nothing of it stops the start or changes a setting.
    [Theory]
    [InlineData("--kivo-analytics-url")]
    [InlineData("--kivo-analytics-url", "--headless")]
    [InlineData("--kivo-no-such-option", "x")]
    [InlineData("--kivo-no-such-option=x")]
    [InlineData("--kivo-crypto-key-file", "/no/such/folder/key")]
    public void ACommandLineWithoutAUsableOverrideChangesNothing(params string[] args)
    {
        using var sdk = new SdkEngine(level: LogLevel.Debug);
        var settings = new Settings { AnalyticsUrl = "https://asset.test", CryptoKey = "k" };

        SettingsOverrides.Apply(settings, new Hashtable(), args);

        // An option at the end has no value, and one followed by another option does not take that
        // as its value.
        Assert.Equal(("https://asset.test", "k"), (settings.AnalyticsUrl, settings.CryptoKey));
        // The unreadable key file is the one case here that must log this line; it names the kind
        // of exception, and the old key stays.
        Assert.Equal(args[0].EndsWith("key-file", StringComparison.Ordinal),
            sdk.Lines.Any(l => l.Contains("Cannot read the key file: DirectoryNotFoundException", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("KIVO_DEBUG_MODE", "1", "DebugMode=True")]
    [InlineData("KIVO_DEBUG_MODE", "true", "DebugMode=True")]
    [InlineData("KIVO_DEBUG_MODE", "True", "DebugMode=True")]
    [InlineData("KIVO_DEBUG_MODE", "yes", "DebugMode=False")]
    [InlineData("KIVO_LOG_LEVEL", "warning", "LogLevel=Warning")]
    [InlineData("KIVO_LOG_LEVEL", "2", "LogLevel=Info")]
    public void EnvironmentValuesAreReadAsTheirFieldsType(string variable, string value, string expected)
    {
        using var sdk = new SdkEngine();
        // Both fields start from known values, so "yes", which is not accepted, is seen to leave
        // DebugMode false.
        var settings = new Settings { DebugMode = false, LogLevel = LogLevel.Error };

        SettingsOverrides.Apply(settings, new Hashtable { [variable] = value }, []);

        // The start of the expected text picks the field to compare.
        Assert.Equal(expected, expected.StartsWith("Debug", StringComparison.Ordinal) ? "DebugMode=" + settings.DebugMode : "LogLevel=" + settings.LogLevel);
    }

    // The names the overrides go by: a run of capitals is one word, up to the capital that starts the next.
    [Theory]
    [InlineData("AllowPlainHttpToLocalServer", "ALLOW_PLAIN_HTTP_TO_LOCAL_SERVER", "allow-plain-http-to-local-server")]
    [InlineData("SDKConfigUrl", "SDK_CONFIG_URL", "sdk-config-url")]
    [InlineData("UrlID", "URL_ID", "url-id")]
    [InlineData("A", "A", "a")]
    public void FieldsAreNamedInUpperSnakeAndKebabCase(string field, string environment, string argument)
    {
        // In SDKConfigUrl the C is followed by a small letter and so starts a new word, giving
        // SDK, Config and Url.
        Assert.Equal((environment, argument), (SettingsOverrides.UpperSnake(field), SettingsOverrides.Kebab(field)));
    }

    [Fact]
    public void WithoutALocalHostTheDevBackendLeavesTheAnalyticsWhereTheyWere()
    {
        var settings = new Settings { AnalyticsUrl = "https://analytics.test", LocalServerHost = "" };
        // Development mode is switched on all the same; only the analytics address needs a host to
        // move to.
        SettingsOverrides.UseDevBackend(settings);
        Assert.Equal(("https://analytics.test", true), (settings.AnalyticsUrl, settings.DevelopmentMode));
    }

    /// <summary>
    /// The expected text is the game id, a space and the analytics address. It starts with the
    /// space where the id is still the default. The flag says whether the asset must be reported as
    /// unreadable.
    /// </summary>
    public static TheoryData<string, string?, string, bool> Assets => new()
    {
        { "an asset and an override", """{"AnalyticsUrl":"https://asset.test","PelluGameId":"from-asset"}""", "from-asset https://env.test", false },
        { "no asset", null, " https://env.test", false },
        { "a broken asset", "{ not json", " https://env.test", true },
    };

    // The settings a start reads: the asset in the engine's resources, then the overrides; a broken asset is one line.
    [Theory]
    [MemberData(nameof(Assets))]
    public void LoadReadsTheAssetThenTheOverrides(string what, string? asset, string expected, bool said)
    {
        var resources = Directory.CreateTempSubdirectory("kivo-settings-").FullName;
        try
        {
            // A null writes no file, which is different from a file that cannot be parsed: a
            // missing asset is not reported.
            if (asset is not null)
            {
                File.WriteAllText(Path.Combine(resources, Settings.AssetName + ".json"), asset);
            }
            using var sdk = new SdkEngine(resourcesRoot: resources);

            var settings = Settings.Load(sdk.Engine, new Hashtable { ["KIVO_ANALYTICS_URL"] = "https://env.test" }, []);

            // A default id is shown as nothing, so the test does not depend on what the default
            // is. In the first case the id comes from the asset, while the address in it loses to
            // the environment.
            Assert.Equal(expected, (settings.PelluGameId == new Settings().PelluGameId ? "" : settings.PelluGameId) + " " + settings.AnalyticsUrl);
            Assert.True(said == sdk.Lines.Any(l => l.Contains(Settings.AssetName + " is unreadable", StringComparison.Ordinal)), what);
        }
        finally
        {
            Directory.Delete(resources, recursive: true);
        }
    }

    [Theory]
    [InlineData("", "Key=unset")]
    [InlineData("0123456789abcdef", "Key=set")]
    public void APrintoutSaysWhetherAKeyIsSetWithoutShowingIt(string key, string said)
    {
        var printed = new Settings { CryptoKey = key }.ToString();
        // The bracket pins the end of the printout, so nothing of the key may follow "set".
        Assert.Contains(said + ")", printed, StringComparison.Ordinal);
        // The empty key is let through, because any string contains the empty one.
        Assert.True(key.Length == 0 || !printed.Contains(key, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("/terms", "https://pages.test/terms")]
    [InlineData("https://elsewhere.test/terms", "https://elsewhere.test/terms")]
    public void APageIsOnThePrivacySiteUnlessItIsAFullAddress(string page, string expected)
    {
        // The site ends in a slash and "/terms" begins with one, yet the result has just one
        // between them. A full address is returned as it stands.
        Assert.Equal(expected, new Settings { PrivacySiteUrl = "https://pages.test/" }.PageUrl(page));
    }
}
