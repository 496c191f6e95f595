/*
 * Runs the store in separate child processes, kills them while they write, then opens the same
 * folder and checks what survived. Writer starts a child and follows the "round N" lines it
 * prints, so that a test can wait until a round is done before killing it. Those lines arrive on
 * background threads, which is why the round counter and the error text are guarded by a lock.
 */
using System.Diagnostics;
using System.Globalization;
using DipDye.Platform;

namespace DipDye.Platform.Tests.Storage;

/// <summary>Kills a writer process at an arbitrary moment (SIGKILL) and checks what is left on disk.</summary>
public class CrashDurabilityTests
{
    /// <summary>
    /// Passed to the child and used again when reading back, so both sides agree on the keys n0 to
    /// n5 and s0 to s5.
    /// </summary>
    private const int KeyCount = 6;

    [Theory]
    [InlineData(1)]
    [InlineData(25)]
    [InlineData(120)]
    public void AWriterKilledMidLoopLeavesEveryKeyAtItsOldOrNewValue(int killAfterRound)
    {
        using var folder = new DataFolder();
        // The key text is made here and given both to the child and to the reopened store, which
        // otherwise could not read the child's obscured values.
        var key = StoreKey.NewKeyText();
        using (var writer = Writer.Start(folder.Path, key))
        {
            writer.KillAfter(killAfterRound);
        }

        using var db = folder.Open(key);
        Assert.Empty(folder.Errors);
        // Writes go n0, s0, n1, s1, ... each round, so the rounds read back in that order must step
        // down by at most one, once, and never fall below the last round the writer reported done.
        var rounds = new List<int>();
        for (var k = 0; k < KeyCount; k++)
        {
            // The default -1 lies below any reported round, so a lost key fails the checks below
            // instead of passing as round 0.
            rounds.Add(db.Prefs.GetInt($"n{k}", -1));
            rounds.Add(ObscuredRound(db.ObscuredPrefs.GetString($"s{k}")));
        }
        // A kill during round 26 just after n1 gives 26,26,26,25,25 and so on. A rise such as
        // 25,26 would mean that a later write survived while an earlier one was lost.
        Assert.All(rounds.Zip(rounds.Skip(1)), pair => Assert.True(pair.First >= pair.Second, string.Join(",", rounds)));
        Assert.InRange(rounds[0] - rounds[^1], 0, 1);
        // The child may run on between its report and the kill, so the last round may be higher
        // than killAfterRound but not lower.
        Assert.True(rounds[^1] >= killAfterRound, string.Join(",", rounds));
        Assert.Empty(db.Quarantined());
    }

    [Fact]
    public void TwoProcessesWritingTheSameFolderAtOnceLeaveASoundFile()
    {
        using var folder = new DataFolder();
        // No key setting: both race to create the key file and must end up sharing one key.
        using (var first = Writer.Start(folder.Path, ""))
        using (var second = Writer.Start(folder.Path, ""))
        {
            // Waiting on the first writer without killing it keeps it running while the second
            // reaches round 30, so the two really overlap.
            first.WaitForRound(30);
            second.KillAfter(30);
            first.KillAfter(30);
            Assert.DoesNotContain("could not", first.Errors + second.Errors);
        }

        using var db = folder.Open();
        for (var k = 0; k < KeyCount; k++)
        {
            // Both writers finished round 30, so whichever wrote a key last wrote round 30 or
            // later.
            Assert.True(db.Prefs.GetInt($"n{k}", -1) >= 30);
            Assert.True(ObscuredRound(db.ObscuredPrefs.GetString($"s{k}")) >= 30);
        }
        Assert.Empty(folder.Errors);
    }

    /// <summary>"round r" followed by r % 64 x's; anything else is a torn or foreign value.</summary>
    private static int ObscuredRound(string value)
    {
        // Round 70 carries 70 % 64 = 6 x's. Round 64 carries none, so its value ends in the space,
        // and Split still gives three parts with the last one empty.
        var parts = value.Split(' ');
        Assert.Equal(3, parts.Length);
        Assert.Equal("round", parts[0]);
        var round = int.Parse(parts[1], CultureInfo.InvariantCulture);
        Assert.Equal(new string('x', round % 64), parts[2]);
        return round;
    }

    /// <summary>
    /// Owns one child process. Dispose also kills it, so a failed assertion leaves no writer
    /// running on the folder.
    /// </summary>
    private sealed class Writer : IDisposable
    {
        private readonly Process _process;
        private readonly System.Text.StringBuilder _errors = new();
        /// <summary>
        /// Guards _lastRound and _errors, which the output threads write and the test thread reads.
        /// </summary>
        private readonly object _gate = new();
        private int _lastRound;

        private Writer(Process process) => _process = process;

        public string Errors
        {
            get
            {
                lock (_gate)
                {
                    return _errors.ToString();
                }
            }
        }

        public static Writer Start(string dataDirectory, string key)
        {
            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "DipDye.StoreCrashChild.dll"));
            info.ArgumentList.Add(dataDirectory);
            // An empty key is still passed as an argument of its own, so the key count keeps its
            // position on the command line.
            info.ArgumentList.Add(key);
            info.ArgumentList.Add(KeyCount.ToString(CultureInfo.InvariantCulture));
            var writer = new Writer(new Process { StartInfo = info });
            // Handlers are attached before the process starts and reading begins, so no line is
            // missed. Reading both streams also keeps the child from blocking on a full pipe.
            writer._process.OutputDataReceived += (_, e) => writer.OnLine(e.Data);
            writer._process.ErrorDataReceived += (_, e) =>
            {
                lock (writer._gate)
                {
                    writer._errors.AppendLine(e.Data);
                }
            };
            writer._process.Start();
            writer._process.BeginOutputReadLine();
            writer._process.BeginErrorReadLine();
            return writer;
        }

        public void WaitForRound(int round)
        {
            // A safety limit only: a healthy writer gets there in well under a second.
            var deadline = DateTime.UtcNow.AddMinutes(2);
            lock (_gate)
            {
                while (_lastRound < round)
                {
                    // Ends the wait early with the child's own error text when it died, instead of
                    // running into the deadline.
                    Assert.False(_process.HasExited && _lastRound < round, $"the writer stopped early: {_errors}");
                    Assert.True(DateTime.UtcNow < deadline, $"the writer reached only round {_lastRound}: {_errors}");
                    // Wait gives up the lock so that OnLine can take it. The 100 ms limit makes
                    // the loop look at the exit and the deadline even when no line arrives.
                    Monitor.Wait(_gate, 100);
                }
            }
        }

        public void KillAfter(int round)
        {
            WaitForRound(round);
            _process.Kill();
            // Kill only requests the end. Waiting makes sure the child is gone before the test
            // opens its files.
            _process.WaitForExit();
        }

        private void OnLine(string? line)
        {
            // A null line marks the end of the stream. From "round 12", the text after the first 6
            // characters gives 12; other output is ignored.
            if (line is not null && line.StartsWith("round ", StringComparison.Ordinal))
            {
                lock (_gate)
                {
                    _lastRound = int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);
                    Monitor.PulseAll(_gate);
                }
            }
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit();
            }
            _process.Dispose();
        }
    }
}
