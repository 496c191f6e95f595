/*
 * Calls CommandLine.Parse directly, without starting the game, and checks which numbers it takes.
 * A refusal shows as null options, exit code 2 and a message that names the option.
 */
namespace DipDye.EndToEnd;

public class CommandLineTests
{
    [Theory]
    [InlineData("4", true, 4.0)]
    [InlineData("0.5", true, 0.5)]
    [InlineData("64", true, 64.0)]
    [InlineData("0", true, null)]
    [InlineData("-2", true, null)]
    [InlineData("65", true, null)]
    [InlineData("fast", true, null)]
    [InlineData("4", false, null)]
    public void TheTimeScaleIsAPositiveNumberForDemoRunsOnly(string value, bool demo, double? expected)
    {
        string[] args = demo ? ["--demo", "--time-scale", value] : ["--time-scale", value];
        var (options, message, exitCode) = CommandLine.Parse(args);
        // A null expectation stands for a refusal. 64 is accepted while 65, 0 and -2 are not, and
        // even a valid 4 is refused when --demo is missing.
        if (expected is double scale)
        {
            Assert.NotNull(options);
            Assert.Equal(scale, options.TimeScale);
        }
        else
        {
            Assert.Null(options);
            Assert.Equal(2, exitCode);
            Assert.Contains("--time-scale", message);
        }
    }

    [Theory]
    [InlineData("--quit-after-levels")]
    [InlineData("--quit-after-seconds")]
    [InlineData("--time-scale")]
    [InlineData("--seed")]
    public void AWordWhereANumberBelongsIsRefusedWithoutACrash(string option)
    {
        // --demo is given so that --time-scale is refused for its word and not for the missing
        // demo.
        var (options, message, exitCode) = CommandLine.Parse(["--demo", option, "soon"]);
        Assert.Null(options);
        Assert.Equal(2, exitCode);
        Assert.Contains(option, message);
    }

    [Fact]
    public void WithoutTheOptionTheGamePlaysInRealTime() =>
        Assert.Equal(1.0, CommandLine.Parse(["--demo"]).Options!.TimeScale);
}
