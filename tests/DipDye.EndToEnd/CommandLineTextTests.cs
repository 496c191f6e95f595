/*
 * Checks the version and the errors by running the application, and the help by reading
 * CommandLineHelp.Text() in the test process. The help is held against the README and the option
 * table, so a new visible option has to appear in all of them.
 */
using System.Text.RegularExpressions;

namespace DipDye.EndToEnd;

/// <summary>What the command line prints before any game starts: the version, the help and its errors.</summary>
public class CommandLineTextTests
{
    [Fact]
    public void TheVersionIsOneLineAndTouchesNoFolder()
    {
        var home = Path.Combine(Path.GetTempPath(), "dipdye-version-" + Guid.NewGuid().ToString("N")[..8]);
        var dir = Path.Combine(home, "data");
        // The default data home and the explicit data directory both lie under home, so a folder
        // made for either one shows up in the single check at the end.
        var run = AppProcess.RunWithoutDisplay(new Dictionary<string, string> { ["XDG_DATA_HOME"] = home }, "--version", "--data-dir", dir);

        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        Assert.Matches(new Regex(@"^Dip & Dye \d+\.\d+\.\d+ \(SDK 2\.1\.2\)\n$"), run.stdout);
        Assert.Equal("", run.stderr);
        Assert.False(Directory.Exists(home), "--version created " + home);
    }

    [Fact]
    public void TheHelpShowsEveryOptionOfTheReadmeWithItsPlaceholder()
    {
        var readme = File.ReadAllText(Path.Combine(AppProcess.RepoRoot, "README.md"));
        var block = Regex.Match(readme, @"## Command line\s+```\s*(.*?)```", RegexOptions.Singleline).Groups[1].Value;
        // "[--data-dir DIR]", "[--reset]", "[--log-level error|warning|info|debug]"
        var listed = Regex.Matches(block, @"\[(--[a-zA-Z][a-zA-Z-]*)( [A-Z][A-Za-z]*)?[^\]]*\]").Select(m => m.Groups[1].Value + m.Groups[2].Value).ToList();
        // Assert.All passes on an empty list, so these two known entries prove that the patterns
        // still find the README's options.
        Assert.Contains("--data-dir DIR", listed);
        Assert.Contains("--size WxH", listed);

        var help = CommandLineHelp.Text();
        // The two spaces before and the one after tie the match to a whole entry, so a longer
        // option name cannot stand in for a shorter one.
        Assert.All(listed, usage => Assert.Contains("  " + usage + " ", help));
        Assert.DoesNotContain('<', help);
        // The opposite direction: every option that is not hidden must also be in the README.
        Assert.All(CommandLine.Options.Where(o => !o.Option.Hidden), o => Assert.Contains("[" + o.Option.Name, block));
    }

    [Theory]
    [InlineData("XDG_DATA_HOME")]
    [InlineData("DIPDYE_STORE_KEY")]
    [InlineData("DIPDYE_ADS")]
    [InlineData("KIVO_CRYPTO_KEY")]
    [InlineData("DISPLAY")]
    public void TheHelpEndsWithTheEnvironmentTheGameReads(string variable)
    {
        var help = CommandLineHelp.Text();
        int environment = help.IndexOf("Environment:", StringComparison.Ordinal);
        Assert.True(environment > help.IndexOf("--data-dir", StringComparison.Ordinal), "the environment comes after the options");
        // Searches only from the heading on, so a variable mentioned among the options does not
        // count.
        Assert.Contains(variable, help[environment..]);
    }

    [Theory]
    [InlineData("--seed x", "--seed")]
    [InlineData("--quit-after-levels 0", "--quit-after-levels")]
    [InlineData("--quit-after-seconds -1", "--quit-after-seconds")]
    [InlineData("--size 3x3", "--size")]
    [InlineData("--log-level loud", "--log-level")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--kivo-crypto-key abc", "--kivo-crypto-key")]
    [InlineData("--kivo-crypto-key=abc", "--kivo-crypto-key")]
    public void EachErrorIsOneLineWithOnePrefix(string args, string named)
    {
        // Splitting at the space gives "--seed x" two arguments, while "--kivo-crypto-key=abc"
        // stays one.
        var run = AppProcess.RunWithoutDisplay(args.Split(' '));

        Assert.Equal(2, run.exitCode);
        Assert.Equal("", run.stdout);
        var lines = run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var error = Assert.Single(lines, l => l.StartsWith("dipdye: ", StringComparison.Ordinal));
        Assert.Contains(named, error);
        // The first prefix is cut off before the search, so any hit would be a second one.
        Assert.DoesNotContain("dipdye:", error["dipdye: ".Length..]);
        // Matters for the two key cases: the error names the option but must not repeat the value
        // given.
        Assert.DoesNotContain("abc", run.stderr);
        // With the error set aside, exactly one line may remain, so standard error holds two lines
        // in all.
        Assert.Equal("Try 'dipdye --help' for the options.", Assert.Single(lines, l => l != error));
    }
}
