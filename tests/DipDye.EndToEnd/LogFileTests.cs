/*
 * Runs LogFile against real files in fresh temp folders and checks what is left on disk. Two tests
 * write past a 1000-byte limit and read back the log and its ".1" neighbour; the third makes
 * writing impossible and counts the messages handed to the callback. Each test disposes the log
 * before it looks at the result.
 */
namespace DipDye.EndToEnd;

/// <summary>The log file keeps a bounded size and never throws into the game.</summary>
public class LogFileTests
{
    private static string NewFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dipdye-logfile-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void APastTheLimitLogMovesToDotOneAndNoLineIsSplit()
    {
        var path = Path.Combine(NewFolder(), "logs", "dipdye.log");
        var troubles = new List<string>();
        using (var log = new LogFile(path, troubles.Add, maxBytes: 1000))
        {
            // Each line is 9 characters of label, 40 of x and a newline, 50 bytes in all, so 20
            // lines fill the limit exactly and 100 lines force several moves.
            for (int i = 0; i < 100; i++)
            {
                log.WriteLine($"line {i:D3} " + new string('x', 40));
            }
        }

        Assert.Empty(troubles);
        Assert.True(new FileInfo(path).Length <= 1000);
        Assert.True(new FileInfo(path + ".1").Length <= 1000);
        var older = File.ReadAllLines(path + ".1");
        var newer = File.ReadAllLines(path);
        Assert.StartsWith("line 099 ", newer[^1]);
        // The two files end to end are the newest lines, whole and in order.
        var kept = older.Concat(newer).ToList();
        Assert.All(kept, l => Assert.Matches(@"^line \d{3} x{40}$", l));
        // The first kept number follows from the count: with 40 lines kept, the numbers must run
        // from 060 to 099 without a gap.
        Assert.Equal(Enumerable.Range(100 - kept.Count, kept.Count).Select(i => $"line {i:D3} "), kept.Select(l => l[..9]));
        Assert.True(kept.Count >= 1000 / 50, $"only {kept.Count} lines kept");
    }

    [Fact]
    public void ALogStartedAgainAppendsAndRotatesByTheWholeFile()
    {
        var path = Path.Combine(NewFolder(), "dipdye.log");
        File.WriteAllText(path, new string('o', 950) + "\n");
        using (var log = new LogFile(path, _ => { }, maxBytes: 1000))
        {
            log.WriteLine(new string('n', 100));
        }
        // The 951 bytes already there count towards the limit: 951 + 101 exceeds 1000, so the old
        // content moves before the new line is written.
        Assert.Equal(951, new FileInfo(path + ".1").Length);
        Assert.Equal(new string('n', 100) + "\n", File.ReadAllText(path));
    }

    public static TheoryData<string> Unwritable() => ["full disk", "folder is a file"];

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void AnUnwritableLogIsSaidOnceAndNeverThrows(string how)
    {
        var dir = NewFolder();
        string path;
        if (how == "full disk")
        {
            path = Path.Combine(dir, "dipdye.log");
            // On Linux this device opens normally but fails each write with "no space left", so
            // the trouble comes from writing, not opening.
            File.CreateSymbolicLink(path, "/dev/full");
        }
        else
        {
            // A plain file takes the name of the log's folder, so the folder can't be created.
            File.WriteAllText(Path.Combine(dir, "logs"), "");
            path = Path.Combine(dir, "logs", "dipdye.log");
        }

        var troubles = new List<string>();
        using (var log = new LogFile(path, troubles.Add))
        {
            for (int i = 0; i < 5; i++)
            {
                log.WriteLine("still playing");
            }
        }

        var said = Assert.Single(troubles);
        Assert.StartsWith("cannot write the log " + path, said);
    }
}
