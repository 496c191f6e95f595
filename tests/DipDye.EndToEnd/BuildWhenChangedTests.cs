/*
 * Drives build_when_changed from tools/build-when-changed.sh in a real bash, with small source
 * files in a temporary folder and a fake dotnet first on the PATH. The constructor lays out that
 * folder, Launch starts the script, Finish waits for it and counts the recorded calls, and Start
 * does both in turn. Whether a build ran is read from the Calls file, which grows through a whole
 * test. xUnit creates a new instance for every test case, so each one begins without output, stamp
 * or calls.
 */
using System.Diagnostics;

namespace DipDye.EndToEnd;

/// <summary>The start scripts' build check, run against a stand-in `dotnet` that only records its calls.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class BuildWhenChangedTests : IDisposable
{
    /// <summary>
    /// Sources get this date so that whatever a build writes is newer, and only a file or folder a
    /// test touches on purpose looks changed.
    /// </summary>
    private static readonly DateTime LongAgo = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private readonly string _root = Directory.CreateTempSubdirectory("dipdye-build-check-").FullName;

    private string Src => Path.Combine(_root, "src");

    private string Output => Path.Combine(_root, "out", "game.dll");

    /// <summary>
    /// Written by the script and not by the fake dotnet: it must be absent after a failed build and
    /// present after a good one.
    /// </summary>
    private string Stamp => Path.Combine(_root, "out", "play.stamp");

    private string Calls => Path.Combine(_root, "calls");

    public BuildWhenChangedTests()
    {
        Directory.CreateDirectory(Path.Combine(Src, "level"));
        File.WriteAllText(Path.Combine(Src, "level", "Egg.cs"), "class Egg {}");
        File.WriteAllText(Path.Combine(Src, "Game.csproj"), "<Project />");
        var fake = Path.Combine(_root, "fakebin", "dotnet");
        Directory.CreateDirectory(Path.GetDirectoryName(fake)!);
        // The variables come from Launch. With FAIL set it stops before writing any output, and
        // its error goes to standard output as a compiler's does. HOLD counts steps of 0.1
        // seconds, so 30 waits about three seconds at most.
        File.WriteAllText(fake, """
            #!/usr/bin/env bash
            echo "$*" >>"$CALLS"
            if [ -n "${FAIL:-}" ]; then echo "Egg.cs(1,1): error CS1002: ; expected"; exit 1; fi
            # A build makes its own output folders next to the project, as dotnet does.
            mkdir -p "$SRC/bin" "$SRC/obj"
            # Held a while (or until a second build joins) so that two starts overlap.
            for _ in $(seq 1 "${HOLD:-0}"); do [ "$(wc -l <"$CALLS")" -ge 2 ] && break; sleep 0.1; done
            mkdir -p "$(dirname "$OUT")" && : >"$OUT"
            """);
        // Without the execute bit bash would pass over this file and look for another dotnet
        // further along the PATH.
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Age(Src);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Folders are aged too, since a folder's own time is what tells of added or removed files. The
    /// enumeration leaves out dir itself, hence the separate last step.
    /// </summary>
    private static void Age(string dir)
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories))
        {
            File.SetLastWriteTimeUtc(entry, LongAgo);
        }
        Directory.SetLastWriteTimeUtc(dir, LongAgo);
    }

    /// <summary>
    /// The builds value is the total since the test began, not the number made by this start.
    /// </summary>
    private (int exitCode, string stderr, int builds) Start(bool fail = false) => Finish(Launch(fail));

    private Process Launch(bool fail = false, int hold = 0)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add("-c");
        // Paths reach the script through environment variables, so the command text needs no
        // escaping for them.
        psi.ArgumentList.Add("source \"$HELPER\"; build_when_changed \"$STAMP\" \"$OUT\" Game.csproj \"$SRC\"");
        psi.Environment["HELPER"] = Path.Combine(AppProcess.RepoRoot, "tools", "build-when-changed.sh");
        psi.Environment["PATH"] = Path.Combine(_root, "fakebin") + ":" + Environment.GetEnvironmentVariable("PATH");
        psi.Environment["STAMP"] = Stamp;
        psi.Environment["OUT"] = Output;
        psi.Environment["SRC"] = Src;
        psi.Environment["CALLS"] = Calls;
        psi.Environment["FAIL"] = fail ? "1" : "";
        psi.Environment["HOLD"] = hold.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Process.Start(psi)!;
    }

    private (int exitCode, string stderr, int builds) Finish(Process started)
    {
        using var p = started;
        // Both streams are redirected, so standard error is read in the background while standard
        // output is drained. Reading them one after the other could block the script on a full
        // pipe.
        var stderr = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // The fake creates the file on its first call, so no file means no builds.
        int builds = File.Exists(Calls) ? File.ReadAllLines(Calls).Length : 0;
        return (p.ExitCode, stderr.Result, builds);
    }

    public static TheoryData<string> Changes => ["edited file", "new file", "removed file", "edited project", "output gone", "stamp gone"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnyChangeUnderTheSourcesBuildsAgainAndNothingElseDoes(string change)
    {
        var first = Start();
        Assert.Equal((0, 1), (first.exitCode, first.builds));
        Assert.Contains("building Dip & Dye for the first time", first.stderr);

        // Build output under the sources is not a change, nor are the folders the first build made for it.
        File.WriteAllText(Path.Combine(Src, "bin", "Game.dll"), "new");
        // Newer than the stamp on purpose: if bin were compared like a source, the next start
        // would build.
        File.SetLastWriteTimeUtc(Path.Combine(Src, "bin", "Game.dll"), DateTime.UtcNow.AddMinutes(1));
        var unchanged = Start();
        Assert.Equal((0, 1, ""), (unchanged.exitCode, unchanged.builds, unchanged.stderr));

        // A minute ahead is later than the stamp just written, however coarse the file times are.
        var soon = DateTime.UtcNow.AddMinutes(1);
        switch (change)
        {
            case "edited file":
                File.SetLastWriteTimeUtc(Path.Combine(Src, "level", "Egg.cs"), soon);
                break;
            case "new file":
                File.WriteAllText(Path.Combine(Src, "level", "Basket.cs"), "class Basket {}");
                // The new file itself looks old, as a copied one may, so only the time of its
                // folder gives it away.
                File.SetLastWriteTimeUtc(Path.Combine(Src, "level", "Basket.cs"), LongAgo);
                Directory.SetLastWriteTimeUtc(Path.Combine(Src, "level"), soon);
                break;
            case "removed file":
                File.Delete(Path.Combine(Src, "level", "Egg.cs"));
                Directory.SetLastWriteTimeUtc(Path.Combine(Src, "level"), soon);
                break;
            case "edited project":
                File.SetLastWriteTimeUtc(Path.Combine(Src, "Game.csproj"), soon);
                break;
            case "output gone":
                File.Delete(Output);
                break;
            case "stamp gone":
                File.Delete(Stamp);
                break;
        }
        var again = Start();
        Assert.Equal((0, 2), (again.exitCode, again.builds));
        Assert.Contains("building Dip & Dye", again.stderr);
        // A rebuild says one line and nothing more.
        Assert.Single(again.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void TwoStartsAtOnceBuildOnceAndBothRun()
    {
        var first = Launch(hold: 30);
        // Started before the first is waited for, so that the two overlap.
        var second = Launch(hold: 30);
        var a = Finish(first);
        var b = Finish(second);
        Assert.Equal((0, 0), (a.exitCode, b.exitCode));
        // Read after both have exited, so it is the final count; a second build would have made it
        // 2.
        Assert.Equal(1, b.builds);
        var after = Start();
        Assert.Equal((0, 1, ""), (after.exitCode, after.builds, after.stderr));
    }

    [Fact]
    public void AFailedBuildShowsItsErrorsAndIsTriedAgainNextTime()
    {
        var failed = Start(fail: true);
        Assert.NotEqual(0, failed.exitCode);
        Assert.Contains("error CS1002", failed.stderr);
        Assert.False(File.Exists(Stamp));

        var next = Start();
        // The failed attempt was recorded as well, so the second build brings the total to 2.
        Assert.Equal((0, 2), (next.exitCode, next.builds));
        Assert.True(File.Exists(Stamp));
        // Start runs twice here, once for each value, and neither run may add a build.
        Assert.Equal((0, 2), (Start().exitCode, Start().builds));
    }
}
