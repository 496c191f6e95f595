/*
 * Times encryption, decryption and the two together on one JSON event of realistic shape. Setup
 * makes the key, the event text and its encrypted form once, so none of that is in the measured
 * time. The benchmarks share one Crpyto instance, and Decrypt depends on Setup having encrypted
 * with that same instance.
 */
using System.Security.Cryptography;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using KivoSdk;

namespace DipDye.Bench;

/// <summary>Sealing and opening one typical analytics event, as every production request does.</summary>
[MemoryDiagnoser]
public class EnvelopeBenchmarks
{
    private Crpyto _crypto = null!;
    private string _event = "";
    private string _sealed = "";

    [GlobalSetup]
    public void Setup()
    {
        // The key is drawn anew for each setup, 32 characters from a 36-character alphabet.
        // Nothing encrypted here has to be opened by another run.
        _crypto = new Crpyto(RandomNumberGenerator.GetString("abcdefghijklmnopqrstuvwxyz0123456789", 32));
        // Only the two ids vary between runs, and a "D" GUID is 36 characters, so the text keeps
        // the same length and results stay comparable.
        _event = JsonSerializer.Serialize(new
        {
            data = new[]
            {
                new
                {
                    event_id = Guid.NewGuid().ToString("D"),
                    event_timestamp = 1767225600000L,
                    event_type = "level_event",
                    user_id = Guid.NewGuid().ToString("D"),
                    first_event_timestamp = 1767000000000L,
                    device = new { model = "Pixel 7", operating_system = "Android OS 14 / API-34", operating_system_version = "Android API-34", language = "English", device_id = "3f2a9c1e", wifi_state = "1", carrier = "unknown", locale = "PT", is_tablet = "0" },
                    location = new { continent = "Europe", country = "PT", region = "Lisbon", city = "Lisbon" },
                    app_info = new { id = "com.dipdye.game", app_version = "1.0.0", engine_version = "1.0", sdk_version = "2.1.2", game_id = "dipdye" },
                    platform = "android",
                    event_data = new[] { new { key = "level", value = "7" }, new { key = "progress", value = "3" }, new { key = "duration", value = "41.5" }, new { key = "status", value = "1" } },
                    user_properties = new[] { new { key = "session_id", value = "512341234123412341" }, new { key = "session_number", value = "4" }, new { key = "is_lat", value = "0" } },
                },
            },
        });
        _sealed = _crypto.Encrypt(_event);
    }

    /// <summary>
    /// Returning the string keeps the work from being optimised away.
    /// </summary>
    [Benchmark]
    public string Encrypt() => _crypto.Encrypt(_event);

    [Benchmark]
    public string Decrypt() => _crypto.Decrypt(_sealed);

    /// <summary>
    /// As the baseline, this puts the other two results as shares of a full round trip.
    /// </summary>
    [Benchmark(Baseline = true)]
    public string RoundTrip() => _crypto.Decrypt(_crypto.Encrypt(_event));
}
