using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace DipDye.EndToEnd;

/// <summary>A market list whose stored value no longer opens: the sales are rebuilt from the progress, and no city of the player's is sold again.</summary>
public class LostMarketListTests
{
    [Fact]
    public void ADamagedMarketListKeepsTheCitiesAlreadySoldOutOfTheMarket()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dipdye-market-lost-" + Guid.NewGuid().ToString("N")[..8]);
        var first = AppProcess.RunWithoutDisplay("--headless", "--demo", "--quit-after-levels", "12", "--data-dir", dir);
        Assert.True(first.exitCode == 0, first.stdout + first.stderr);
        var boughtBefore = Regex.Matches(first.log, @"demo: tapping card (\w+)").Select(m => m.Groups[1].Value).ToList();
        Assert.Contains("Progress: 12 levels and 2 cities", first.stdout);
        FlipABodyByte(Path.Combine(dir, "prefs.db"), "market_data");

        var next = AppProcess.RunWithoutDisplay("--headless", "--demo", "--quit-after-levels", "12", "--data-dir", dir);

        Assert.True(next.exitCode == 0, next.stdout + next.stderr);
        Assert.Contains("This run: 12 levels passed.", next.stdout);
        var rebuilt = Assert.Single(next.log.Split('\n'), l => l.Contains("rebuilt from the progress", StringComparison.Ordinal));
        Assert.Contains("2 cities passed", rebuilt);
        // Rome was played first and sold, London bought and sold; New York is in play. None of them is bought again.
        Assert.Contains("Rome, London are sold", rebuilt);
        Assert.Contains("New York is in play", rebuilt);
        var bought = Regex.Matches(next.log, @"demo: tapping (?:rewarded )?card (\w+)").Select(m => m.Groups[1].Value).ToList();
        Assert.NotEmpty(bought);
        Assert.DoesNotContain("Rome", bought);
        Assert.DoesNotContain("London", bought);
        Assert.DoesNotContain("NewYork", bought);
        Assert.Equal(["London", "NewYork"], boughtBefore);
    }

    /// <summary>Flips one byte in the middle of a stored obscured value, as a damaged disk sector would.</summary>
    private static void FlipABodyByte(string database, string key)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Pooling = false }.ToString());
        connection.Open();
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT sealed FROM obscured WHERE key = $key";
        read.Parameters.AddWithValue("$key", key);
        var sealedValue = (byte[])read.ExecuteScalar()!;
        sealedValue[sealedValue.Length / 2] ^= 0x5A;
        using var write = connection.CreateCommand();
        write.CommandText = "UPDATE obscured SET sealed = $v WHERE key = $key";
        write.Parameters.AddWithValue("$v", sealedValue);
        write.Parameters.AddWithValue("$key", key);
        Assert.Equal(1, write.ExecuteNonQuery());
    }
}
