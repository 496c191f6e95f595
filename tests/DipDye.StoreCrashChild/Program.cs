using DipDye.Platform;

// Writes rounds of values until killed: round r sets every key to r, in key order, plain then obscured.
// After each finished round it prints "round r", so the parent knows round r is on disk.
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: DipDye.StoreCrashChild DATA_DIR KEY_BASE64 KEY_COUNT");
    return 2;
}

var engine = new Engine(new EngineOptions { DataDirectory = args[0], Headless = true });
engine.Console.LineWritten += line => Console.Error.WriteLine(line.Message);
using var database = PreferenceDatabase.Open(args[0], engine.Console, args[1]);
var keyCount = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
for (var round = 1; ; round++)
{
    for (var k = 0; k < keyCount; k++)
    {
        database.Prefs.SetInt($"n{k}", round);
        database.ObscuredPrefs.SetString($"s{k}", $"round {round} " + new string('x', round % 64));
    }
    Console.WriteLine($"round {round}");
    Console.Out.Flush();
}
