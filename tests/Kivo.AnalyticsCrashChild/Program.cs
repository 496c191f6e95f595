using System.Text.Json;
using DipDye.Platform;
using KivoSdk;

// Logs COUNT level events to an analytics endpoint that is down, waits until the store holds them all,
// prints "kept", and then plays on until it is killed. Before that it prints "first " and the JSON
// body of the first level event, so the parent can deliver that one behind the child's back.
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: Kivo.AnalyticsCrashChild DATA_DIR ANALYTICS_URL COUNT");
    return 2;
}

var engine = new Engine(new EngineOptions { DataDirectory = args[0], Headless = true });
engine.MainThread.Install();
engine.Console.LineWritten += line => Console.Error.WriteLine(line.Message);
using var database = engine.UsePreferences(PreferenceDatabase.Open(args[0], engine.Console));
KivoRuntime.Bind(engine);
Settings.Use(new Settings { DevelopmentMode = true, AnalyticsUrl = args[1] });

int count = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
for (int level = 1; level <= count; level++)
{
    KivoAnalytics.LogLevelEvent(level, level, LevelStatus.Success, 2.5f, new Dictionary<string, object> { ["move_count"] = level + 2 });
}
var first = EventQueue.Instance!.SessionEvents.First(e => e.EventType == "level_event");
Console.WriteLine("first " + JsonSerializer.Serialize(new PushBatchRequest { Data = [first] }));

bool told = false;
while (true)
{
    engine.Step(1 / 60.0);
    Thread.Sleep(2);
    if (!told && EventQueue.Instance.FailedEvents.Count >= count && StoredCount() >= EventQueue.Instance.UndeliveredCount)
    {
        told = true;
        Console.WriteLine("kept");
        Console.Out.Flush();
    }
}

// Each kept event is a record of its own; a record counts once it reads back.
int StoredCount() => PrefsStorage.Instance.KeysStartingWith(Constants.UndeliveredEvent).Count(k => PrefsStorage.Instance.GetString(k).Length > 0);
