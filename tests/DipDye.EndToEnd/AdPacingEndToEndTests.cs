/*
 * Plays eight levels in a separate headless process and then checks its log. Each pacing decision
 * is matched with the interstitial impression that follows it, so an advert without permission and
 * a permission without an advert both fail the test.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace DipDye.EndToEnd;

/// <summary>Eight levels played by the demo: interstitials appear exactly when the pacing allows them.</summary>
public sealed partial class AdPacingEndToEndTests
{
    /// <summary>
    /// A line such as "AreConditionsMet: InterstitialReady - 45s/30s" yields the reason, then 45 as
    /// the seconds passed and 30 as the seconds required.
    /// </summary>
    [GeneratedRegex(@"AreConditionsMet: (\w+) - (\d+)s/(\d+)s")]
    private static partial Regex Decision();

    /// <summary>
    /// Reasons that count as permission; a decision with any other reason is a refusal.
    /// </summary>
    private static readonly HashSet<string> Allowing = ["FirstInterstitialReady", "EnoughGamesPlayed", "InterstitialReady"];

    [Fact]
    public async Task EightLevelsShowTheInterstitialsThePacingAllowsAndNoMore()
    {
        // A fresh folder for each run, so no earlier progress or log can affect the counts.
        var dir = Path.Combine(Path.GetTempPath(), "dipdye-pacing-" + Guid.NewGuid().ToString("N")[..8]);
        var psi = new ProcessStartInfo("dotnet", [AppProcess.AppDll, "--headless", "--demo", "--quit-after-levels", "8", "--data-dir", dir])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.Environment["KIVO_LOG_LEVEL"] = "Info";
        // Marked before the process starts, so that the later Read covers this run.
        var log = GameLog.Mark(dir);
        using var game = Process.Start(psi)!;
        // Both output streams are drained while the game runs; a full pipe would otherwise block
        // it and it would never exit.
        var stdout = game.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        _ = game.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        // A game that hangs fails the test through a cancelled wait.
        limit.CancelAfter(TimeSpan.FromMinutes(2));
        await game.WaitForExitAsync(limit.Token);
        var console = await stdout;
        Assert.True(game.ExitCode == 0, console);
        var lines = log.Read().Split('\n', StringSplitOptions.TrimEntries);

        int decisions = 0, allowed = 0, shown = 0;
        string? pending = null;
        foreach (var line in lines)
        {
            var m = Decision().Match(line);
            if (m.Success)
            {
                decisions++;
                pending = m.Groups[1].Value;
                if (Allowing.Contains(pending))
                {
                    allowed++;
                    // The first ever waits out its delay; later ones the gap (or the games allowance).
                    if (pending != "EnoughGamesPlayed")
                    {
                        // "EnoughGamesPlayed" is exempt, as it grants an advert by games played
                        // and not by time.
                        Assert.True(int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) >= int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), line);
                    }
                }
            }
            else if (line.Contains("analytics event: interstitial_impression", StringComparison.Ordinal))
            {
                Assert.True(pending is not null && Allowing.Contains(pending), "an interstitial was shown without the pacing's leave");
                shown++;
                // One permission covers one advert: a second impression with no new decision in
                // between finds null and fails.
                pending = null;
            }
        }
        Assert.True(decisions >= 5, $"only {decisions} interstitial requests in eight levels");
        // Guards against a pacing that is stuck: five of five allowed fails just as none of five
        // does.
        Assert.True(allowed >= 1 && allowed < decisions, $"{allowed} of {decisions} allowed: the pacing should both allow and refuse in eight levels");
        Assert.Equal(allowed, shown);
    }
}
