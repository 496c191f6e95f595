/*
 * Runs the demo once under strace to count its fsyncs, then repeats it for each number up to that
 * count, with SIGKILL injected at the fsync of that number. Each repetition has its own data
 * directory, so the repetitions can run in parallel and share only the bag of faults. In each, the
 * save and log left behind are checked, the game is started again on the same directory, and the
 * new save is checked against the old one. The checks yield faults as text instead of asserting,
 * so one test run reports all the kill points that went wrong.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using DipDye.Platform;

namespace DipDye.EndToEnd;

/// <summary>
/// The game is killed at each fsync of a six-level run (the moment a save reaches the disk), started again on
/// what it left, and must find a save that holds together: the archive in step with the progress, the sale of a
/// finished city waiting, the coins adding up, nothing it had said was saved gone, and a level to play next.
/// </summary>
public class KilledAtEverySaveTests
{
    /// <summary>
    /// The checks work out from these two values when a sale is due and what the coins should come
    /// to, so they must agree with the game's own rules.
    /// </summary>
    private const int LevelsPerCity = 5;
    private const int StartingCoins = 100;

    [Fact]
    public void AKillAtAnySaveOfASixLevelRunLeavesASaveThatHoldsTogetherAndPlaysOn()
    {
        var strace = FindStrace();
        int points = CountFsyncs(strace);
        // Guards against an empty pass: with no fsyncs counted, the loop below would check nothing
        // and succeed.
        Assert.True(points > 10, $"only {points} fsyncs in a six-level run");

        var faults = new ConcurrentBag<string>();
        // A quarter of the processors, held between 1 and 4: 2 processors give 0, raised to 1; 8
        // give 2; 32 give 8, cut to 4.
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 4, 1, 4) };
        Parallel.For(1, points + 1, parallel, n =>
        {
            // An exception, such as a timeout in Run or a document that does not parse, becomes a
            // fault of this kill point; let out, it would end the loop and hide the other results.
            try
            {
                foreach (var fault in KillAt(strace, n))
                {
                    faults.Add($"killed at fsync {n}: {fault}");
                }
            }
            catch (Exception ex)
            {
                faults.Add($"killed at fsync {n}: {ex.Message}");
            }
        });

        Assert.True(faults.IsEmpty, $"{faults.Count} faults over {points} kill points:\n" + string.Join("\n", faults.Order()));
    }

    /// <summary>
    /// An iterator: the game runs only as the caller enumerates, and the directory is deleted only
    /// when the enumeration reaches the end.
    /// </summary>
    private static IEnumerable<string> KillAt(string strace, int n)
    {
        var dir = NewDir();
        // The exit code is dropped, since a killed run is expected to fail. -f makes strace follow
        // the threads and child processes too.
        Run(strace, ["-f", "-o", "/dev/null", "-e", "trace=fsync", "-e", $"inject=fsync:signal=KILL:when={n}",
            "dotnet", AppProcess.AppDll, "--headless", "--demo", "--quit-after-levels", "6", "--data-dir", dir]);
        // Read before the restart, because its length marks where the restart's own lines begin in
        // the same log file.
        string killedLog = LogOf(dir);
        var saved = Read(dir);
        foreach (var fault in Faults(saved))
        {
            yield return "after the kill: " + fault;
        }
        foreach (var fault in Kept(saved, killedLog))
        {
            yield return fault;
        }

        var again = Run("dotnet", [AppProcess.AppDll, "--headless", "--demo", "--quit-after-levels", "1", "--quit-after-seconds", "600", "--data-dir", dir]);
        var restartLog = LogOf(dir)[killedLog.Length..];
        if (again != 0)
        {
            yield return $"the restart exited {again}";
        }
        if (!restartLog.Contains("passed 1 levels", StringComparison.Ordinal))
        {
            yield return "the restart did not reach a level";
        }
        if (saved?.cityWillChange == true && !restartLog.Contains("city sold for", StringComparison.Ordinal))
        {
            yield return "the finished city was not sold first on the restart";
        }
        var after = Read(dir);
        foreach (var fault in Faults(after))
        {
            yield return "after the restart: " + fault;
        }
        // No save after the kill counts as 0 levels, so the restart must then end at 1; from 3 it
        // must end at 4.
        if (after is not null && after.levelsPassed != (saved?.levelsPassed ?? 0) + 1)
        {
            yield return $"the restart went from {saved?.levelsPassed ?? 0} to {after.levelsPassed} levels passed";
        }
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>What the stored documents say, or none before the first player was stored.</summary>
    private sealed record Save(int levelsPassed, int citiesPassed, bool cityWillChange, long coins, string? selected, int archived, List<(string city, int price, bool sold, int sellPrice)> market);

    /// <summary>
    /// Goes through the game's own preference store. The database is closed on return, before the
    /// restart opens the same directory.
    /// </summary>
    private static Save? Read(string dir)
    {
        var engine = new Engine(new EngineOptions { Headless = true, DataDirectory = dir });
        using var db = PreferenceDatabase.Open(dir, engine.Console);
        var store = db.ObscuredPrefs;
        if (!store.HasKey("PlayerData"))
        {
            return null;
        }
        using var player = JsonDocument.Parse(store.GetString("PlayerData"));
        var p = player.RootElement;
        var m = p.GetProperty("MarketData");
        var market = new List<(string, int, bool, int)>();
        if (store.HasKey("market_data"))
        {
            using var list = JsonDocument.Parse(store.GetString("market_data"));
            // Copied into a list here, because the JSON elements cannot be read once their
            // document is disposed.
            market = [.. list.RootElement.EnumerateArray().Select(c => (c.GetProperty("city").GetString()!, c.GetProperty("price").GetInt32(), c.GetProperty("isSold").GetBoolean(), c.GetProperty("sellPrice").GetInt32()))];
        }
        int archived = 0;
        if (store.HasKey("played_levels"))
        {
            using var archive = JsonDocument.Parse(store.GetString("played_levels"));
            archived = archive.RootElement.GetArrayLength();
        }
        var selected = m.GetProperty("SelectedCity");
        return new Save(p.GetProperty("LevelsPassed").GetInt32(), p.GetProperty("CitiesPassed").GetInt32(), p.GetProperty("cityWillChange").GetBoolean(),
            m.GetProperty("Coins").GetInt64(), selected.ValueKind == JsonValueKind.Null ? null : selected.GetProperty("city").GetString(), archived, market);
    }

    private static IEnumerable<string> Faults(Save? s)
    {
        if (s is null)
        {
            yield break;
        }
        if (s.archived != s.levelsPassed)
        {
            yield return $"the basket's archive holds {s.archived} eggs for {s.levelsPassed} levels passed";
        }
        // With 5 levels and 0 cities passed a sale is due (0 < 5 / 5); with 5 and 1 it is done;
        // with 6 the remainder is 1, so none is due.
        bool saleDue = s.levelsPassed > 0 && s.levelsPassed % LevelsPerCity == 0 && s.citiesPassed < s.levelsPassed / LevelsPerCity;
        if (saleDue != s.cityWillChange)
        {
            yield return $"{s.levelsPassed} levels and {s.citiesPassed} cities passed, but cityWillChange is {s.cityWillChange}";
        }
        if (s.market.Count == 0)
        {
            yield break;
        }
        int sold = s.market.Count(c => c.sold);
        if (sold != s.citiesPassed)
        {
            yield return $"{sold} cities sold in the market for {s.citiesPassed} cities passed";
        }
        if (s.selected is { } name && !s.market.Any(c => c.city == name && !c.sold))
        {
            yield return $"the selected city {name} is not an unsold city of the market";
        }
        // The first city is a gift; every other city played was paid for.
        var gift = s.market[0].city;
        // A city counts as paid for if it is sold or selected. For example, a gift sold for 150
        // and a selected city priced 120 must leave 100 + 150 - 120 = 130 coins.
        long paid = s.market.Where(c => c.city != gift && (c.sold || c.city == s.selected)).Sum(c => (long)c.price);
        long earned = s.market.Where(c => c.sold).Sum(c => (long)c.sellPrice);
        if (s.coins != StartingCoins + earned - paid)
        {
            yield return $"{s.coins} coins, but {StartingCoins} + {earned} earned - {paid} paid = {StartingCoins + earned - paid}";
        }
    }

    /// <summary>What the killed run said it had done must still be there.</summary>
    private static IEnumerable<string> Kept(Save? s, string log)
    {
        // The log sets only a lower bound: a save may be ahead of it, as the kill can fall between
        // the save and its message.
        int levels = Regex.Matches(log, "analytics event: level_event").Count;
        int sales = Regex.Matches(log, "city sold for").Count;
        var bought = Regex.Matches(log, "city bought: (\\w+)").Select(m => m.Groups[1].Value).LastOrDefault();
        if ((s?.levelsPassed ?? 0) < levels)
        {
            yield return $"{levels} levels were reported passed but {s?.levelsPassed ?? 0} are saved";
        }
        if ((s?.citiesPassed ?? 0) < sales)
        {
            yield return $"{sales} cities were reported sold but {s?.citiesPassed ?? 0} are saved";
        }
        // Only the last purchase is looked up; it may be selected still, or already sold.
        if (bought is not null && s?.selected != bought && s?.market.Any(c => c.city == bought && c.sold) != true)
        {
            yield return $"{bought} was reported bought but the save selects {s?.selected ?? "nothing"}";
        }
    }

    private static int CountFsyncs(string strace)
    {
        var dir = NewDir();
        var trace = Path.Combine(dir, "fsyncs.txt");
        // A run that failed would give too low a count and leave later saves untested.
        Assert.Equal(0, Run(strace, ["-f", "-o", trace, "-e", "trace=fsync", "dotnet", AppProcess.AppDll, "--headless", "--demo", "--quit-after-levels", "6", "--data-dir", Path.Combine(dir, "data")]));
        // When threads interleave, strace splits one call into an unfinished and a resumed line;
        // only the opening line is counted.
        return File.ReadLines(trace).Count(l => l.Contains("fsync(", StringComparison.Ordinal) && !l.Contains("resumed", StringComparison.Ordinal));
    }

    private static string FindStrace()
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var candidate = Path.Combine(folder, "strace");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        // On CI a missing strace fails the test, so it cannot drop out unnoticed; elsewhere it is
        // skipped.
        if (Environment.GetEnvironmentVariable("CI") == "true")
        {
            Assert.Fail("strace is needed to kill the game at each save (.ci/run installs it)");
        }
        Assert.Skip("strace is not installed (apt-get install strace); .ci/run installs it");
        // Not reached, as Assert.Skip throws.
        return "";
    }

    private static int Run(string file, string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        // Without these variables the child finds no display to open a window on.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + file);
        // Both pipes are drained while the child runs; a full one would block it until the
        // timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            // The whole tree, because under strace the game is a child process that could outlive
            // it.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish");
        }
        _ = stdout.Result + stderr.Result;
        return p.ExitCode;
    }

    private static string LogOf(string dir)
    {
        var file = Path.Combine(dir, "logs", "dipdye.log");
        // A run killed before it wrote a log gives an empty text, so the restart's part is then
        // the whole file.
        return File.Exists(file) ? File.ReadAllText(file) : "";
    }

    private static string NewDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "dipdye-e2e-kill-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }
}
