using System.Diagnostics;
using System.Text.Json.Nodes;

namespace DipDye.EndToEnd;

/// <summary>
/// The demo player is the one player that runs for hours: whatever the remote values (each end of each key's
/// range) or whichever content file is damaged, it reads the screen in front and plays twelve levels through.
/// A demo that is held in place runs into the game-time cap and reports fewer levels; no wall clock is waited on.
/// </summary>
public class DemoEveryStateTests
{
    // Game seconds: twelve levels take a few hundred, three-second animations a few thousand. Headless play
    // runs far faster than real time, so a held demo reaches this in seconds.
    private const string GameSecondsCap = "20000";

    // Several games at once: each is one process on one core.
    private const int AtOnce = 4;

    private static string Economy(Action<JsonObject> change)
    {
        // The built-in text names one field twice; the last one counts, as the game reads it.
        using var defaults = System.Text.Json.JsonDocument.Parse(DipDye.Game.RemoteConfigDefaults.AsText(DipDye.Game.RemoteConfigDefaults.Values.First(kv => kv.Key == "economy_model").Value));
        var model = new JsonObject();
        foreach (var field in defaults.RootElement.EnumerateObject())
        {
            model[field.Name] = JsonNode.Parse(field.Value.GetRawText());
        }
        change(model);
        return model.ToJsonString();
    }

    private static string Band(double x, double y) => $"{{\"x\":{x},\"y\":{y}}}";

    private static string CityOrder(int entries, Func<int, int> cityNo) =>
        "[" + string.Join(",", Enumerable.Range(0, entries).Select(i => $"{{\"cityNo\":{cityNo(i)},\"cityType\":\"{"abcd"[i % 4]}\"}}")) + "]";

    /// <summary>Each key with the values at the ends of its range (as the README's table of remote values gives them).</summary>
    public static TheoryData<string, string[]> RangeEnds() => new()
    {
        { "level_order", ["[0]", "[999]", "[" + string.Join(",", Enumerable.Range(0, 1000)) + "]"] },
        { "NumberOfLevelsInCity", ["1", "2", "3", "4", "5"] },
        { "DipAnimationMoveTime", ["0.01", "3"] },
        { "DipAnimationMoveBackTime", ["0.01", "3"] },
        { "DipAnimationDipTime", ["0.01", "3"] },
        { "StencilMoveAnimationTime", ["0.01", "3"] },
        { "ratioToPass", ["99", "100"] },
        { "ratioToPassPerfect", ["99", "100"] },
        { "inter_show_seconds", ["0", "3600"] },
        { "new_city_order", [CityOrder(1, _ => 0), CityOrder(1, _ => 11), CityOrder(500, i => i % 12)] },
        { "economy_model", [
            Economy(e => e["StartingPrice"] = 1),
            Economy(e => e["StartingPrice"] = 1_000_000),
            Economy(e =>
            {
                foreach (var m in new[] { "PagePriceMultiplier", "CityPriceMultiplier", "NextPagePriceMultiplier" })
                {
                    e[m] = 10;
                }
                foreach (var b in new[] { "BestOfferPrice", "GoodOfferPrice", "AverageOfferPrice", "BadOfferPrice", "RewardedOfferPrice" })
                {
                    e[b] = JsonNode.Parse(Band(10, 10));
                }
            }),
            Economy(e =>
            {
                foreach (var m in new[] { "PagePriceMultiplier", "CityPriceMultiplier", "NextPagePriceMultiplier" })
                {
                    e[m] = 0.01;
                }
                foreach (var b in new[] { "BestOfferPrice", "GoodOfferPrice", "AverageOfferPrice", "BadOfferPrice", "RewardedOfferPrice" })
                {
                    e[b] = JsonNode.Parse(Band(0.01, 0.01));
                }
            }),
            Economy(e => (e["BestOfferChance"], e["GoodOfferChance"], e["AverageOfferChance"]) = (0, 0, 0)),
            Economy(e => (e["BestOfferChance"], e["GoodOfferChance"], e["AverageOfferChance"]) = (100, 100, 100)),
        ] },
        { "level_end_ui_pop", ["true", "false"] },
        { "RandomAfterFinished", ["true", "false"] },
        { "ShowCitiesTwice", ["true", "false"] },
        { "stencilsOnSingleRow", ["true", "false"] },
        { "alwaysGreyBg", ["true", "false"] },
        { "removeStencilsAfterPaint", ["true", "false"] },
        { "moveStencil", ["true", "false"] },
        { "isTarget3D", ["true", "false"] },
    };

    [Fact]
    public void EveryKeyTheGameReadsHasItsRangeEndsPlayed()
    {
        // The backend compiles the same rules file in, so the game's copy is named through its own assembly.
        var rules = typeof(DipDye.Game.GameConfig).Assembly.GetType("DipDye.Game.RemoteValueRules", throwOnError: true)!;
        var keys = (IReadOnlyList<string>)rules.GetField("Keys")!.GetValue(null)!;
        var played = RangeEnds().Select(row => row.Data.Item1).Order(StringComparer.Ordinal);
        Assert.Equal(keys.Order(StringComparer.Ordinal), played);
    }

    [Theory]
    [MemberData(nameof(RangeEnds))]
    public void TheDemoPlaysTwelveLevelsAtEachEndOfARemoteKeysRange(string key, string[] values)
    {
        var failures = RunAll(values.Select(value => (Label: key + " = " + Shown(value), Start: (Func<string, AppProcess.Result>)(dir =>
        {
            Directory.CreateDirectory(dir);
            var remote = Path.Combine(dir, "remote.json");
            var file = new JsonObject { [key] = value.StartsWith('{') || value.StartsWith('[') ? JsonNode.Parse(value) : value };
            File.WriteAllText(remote, file.ToJsonString());
            return AppProcess.RunWithoutDisplay("--headless", "--demo", "--quit-after-levels", "12", "--quit-after-seconds", GameSecondsCap, "--remote-config", remote, "--data-dir", dir);
        }))));

        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
    }

    /// <summary>A content file and what is wrong with it: the kinds of damage the README's table of faults names.</summary>
    public static TheoryData<string, string> DamagedFiles() => new()
    {
        { "Levels/Level0.json", "not JSON" },
        { "1024Textures/level_0.png", "random bytes" },
        { "Stencils/Textures/Cap.png", "random bytes" },
        { "Cities/Rome.json", "wrong-typed" },
        { "Cities/Rome.json", "random bytes" },
        { "Catalogue/AllCities.json", "empty" },
        { "Catalogue/AllCities.json", "random bytes" },
        { "Catalogue/AllCities.json", "wrong-typed" },
        { "Strings/en.json", "empty" },
        { "Strings/en.json", "random bytes" },
        { "Strings/en.json", "wrong-typed" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void TheDemoPlaysTwelveLevelsWithADamagedContentFile(string file, string damage)
    {
        var install = Directory.CreateTempSubdirectory("dipdye-install-").FullName;
        try
        {
            var game = CopyOfTheGame(install);
            var target = Path.Combine(game, "Resources", file);
            Assert.True(File.Exists(target), "the game ships no " + file);
            // The copy shares the built files' data: the damaged one is replaced, never written through.
            File.Delete(target);
            File.WriteAllBytes(target, damage switch
            {
                "empty" => [],
                "not JSON" => "{ \"buckets\": [6, "u8.ToArray(),
                "wrong-typed" => file.StartsWith("Strings/", StringComparison.Ordinal)
                    ? "{\"in_game.level\": 5, \"market.title\": [\"MARKET\"]}"u8.ToArray()
                    : file.StartsWith("Catalogue/", StringComparison.Ordinal) ? "{\"Path\": 3, \"CityNames\": {\"a\": 1}}"u8.ToArray() : "{\"CityName\": 5, \"levels\": \"none\"}"u8.ToArray(),
                _ => [.. Enumerable.Range(0, 5000).Select(i => (byte)((i * 7919 + 13) % 251))],
            });

            var failures = RunAll([(file + " " + damage, dir => Run(Path.Combine(game, "dipdye.dll"), dir))]);

            Assert.True(failures.Count == 0, string.Join("\n\n", failures));
        }
        finally
        {
            Directory.Delete(install, recursive: true);
        }
    }

    private static string Shown(string value) => value.Length <= 60 ? value : value[..60] + "…";

    /// <summary>Plays each case in its own data folder, a few at once; returns what went wrong in each that failed.</summary>
    private static List<string> RunAll(IEnumerable<(string Label, Func<string, AppProcess.Result> Start)> cases)
    {
        var failures = new List<string>();
        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = AtOnce }, c =>
        {
            var dir = Path.Combine(Path.GetTempPath(), "dipdye-every-" + Guid.NewGuid().ToString("N")[..8]);
            try
            {
                var run = c.Start(dir);
                var held = run.log.Split('\n').Count(l => l.Contains("changed nothing on the screen", StringComparison.Ordinal));
                if (run.exitCode != 0 || !run.stdout.Contains("This run: 12 levels passed.", StringComparison.Ordinal))
                {
                    lock (failures)
                    {
                        failures.Add($"{c.Label}: exit {run.exitCode}, {held} taps given up\n{run.stdout}{run.stderr}");
                    }
                }
            }
            finally
            {
                if (Directory.Exists(dir))
                {
                    Directory.Delete(dir, recursive: true);
                }
            }
        });
        return failures;
    }

    private static AppProcess.Result Run(string dll, string dir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--headless", "--demo", "--quit-after-levels", "12", "--quit-after-seconds", GameSecondsCap, "--data-dir", dir })
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["LC_ALL"] = "C.UTF-8";
        psi.Environment[AppProcess.NoBrowser] = "1";
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(6)))
        {
            p.Kill(entireProcessTree: true);
        }
        p.WaitForExit();
        var log = GameLog.FileIn(dir);
        return new AppProcess.Result(p.ExitCode, stdout.Result, stderr.Result, File.Exists(log) ? File.ReadAllText(log) : "");
    }

    /// <summary>The built game, linked file by file into <paramref name="install"/> (no bytes copied), as an installation to damage.</summary>
    private static string CopyOfTheGame(string install)
    {
        var built = Path.GetDirectoryName(AppProcess.AppDll)!;
        var game = Path.Combine(install, "game");
        using var cp = Process.Start("cp", ["-al", built, game])!;
        cp.WaitForExit();
        if (cp.ExitCode != 0)
        {
            // Another file system: a plain copy does as well.
            using var copy = Process.Start("cp", ["-a", built, game])!;
            copy.WaitForExit();
            Assert.Equal(0, copy.ExitCode);
        }
        return game;
    }
}
