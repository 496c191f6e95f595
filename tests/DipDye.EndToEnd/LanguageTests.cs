/*
 * Checks the --language option at two depths: the parser is called directly for accepted and
 * refused codes, and a real headless run shows through its log that the choice gets as far as the
 * consent pop-up.
 */
namespace DipDye.EndToEnd;

public class LanguageTests
{
    /// <summary>
    /// Accepted codes are also normalised: he_IL gets a hyphen and JA becomes lower case.
    /// </summary>
    [Theory]
    [InlineData("ar", "ar")]
    [InlineData("pt-BR", "pt-BR")]
    [InlineData("he_IL", "he-IL")]
    [InlineData("JA", "ja")]
    public void LanguageCodesAreReadAsLocales(string given, string kept)
    {
        var (options, message, code) = CommandLine.Parse(["--language", given]);
        Assert.True(options is not null, message);
        Assert.Equal((kept, 0), (options.Language, code));
    }

    /// <summary>
    /// A refusal gives no options and exit code 2. An underscore alone is accepted above, but
    /// en_US.UTF-8 with its encoding suffix is not.
    /// </summary>
    [Theory]
    [InlineData("arabic")]
    [InlineData("C")]
    [InlineData("en_US.UTF-8")]
    [InlineData("1")]
    public void AnythingElseIsRefusedWithOneClearLine(string given)
    {
        var (options, message, code) = CommandLine.Parse(["--language", given]);
        Assert.Null(options);
        Assert.Equal(2, code);
        Assert.Contains($"--language must be a language code such as ar or pt-BR, not '{given}'.", message);
    }

    [Fact]
    public void TheChosenLanguageReachesTheConsentPopUp()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dipdye-e2e-" + Guid.NewGuid().ToString("N")[..8]);
        // The language asked for wins over the desktop's, even one the pop-up has no texts for.
        var run = AppProcess.RunWithoutDisplay("--headless", "--language", "sw", "--data-dir", dir, "--quit-after-seconds", "1");
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        Assert.Contains("UserConsent: no texts for language 'sw'; showing English", run.log);
    }
}
