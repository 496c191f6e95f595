/*
 * Holds the fields common to analytics events and their JSON names. The constructor takes user,
 * session and attribution from the live KivoAnalytics, while Device and AppInfo wait until
 * something reads them, usually serialization. Derived classes pass their type to the protected
 * constructor and can append their own parameters through AddExtras. EventQueue recognises an
 * event by its EventId, so the id must stay the same for the event's whole life.
 */
using System.Text.Json.Serialization;

namespace KivoSdk;

/// <summary>
/// One analytics event as the backend stores it. Who, where and which session are copied from the
/// analytics core when the event is made; device and app facts are filled when it is first written.
/// </summary>
public class EventBase
{
    public const string Platform = "android";
    public const string LimitedAdTrackingId = "00000000-0000-0000-0000-000000000000";

    private DeviceData? _device;
    private AppInfo? _appInfo;

    /// <summary>
    /// Reading an event back from JSON runs this first, so it starts with this run's values; the
    /// stored properties then overwrite them, including the type, id and timestamp. A property
    /// absent from the JSON keeps the fresh value.
    /// </summary>
    [JsonConstructor]
    public EventBase()
        : this("event_base")
    {
    }

    protected EventBase(string eventType)
    {
        EventType = eventType;
        var analytics = KivoAnalytics.Live;
        var user = analytics?.UserData;
        // Without user data the initializers stand: no user id, a first timestamp of 0, an empty
        // location and no user properties.
        if (user is not null)
        {
            UserId = user.UserId;
            FirstEventTimestamp = user.FirstTouchTimestamp;
            Location = user.GeoLocation?.Copy() ?? new GeoLocation();
            // Fixed at creation, so an event sent later still names the session it was made in.
            // The offset is in seconds and includes daylight saving in force now: UTC+5:30 gives
            // 19800.
            UserProperties =
            [
                new EventParameter("session_id", analytics!.GetSessionId()),
                new EventParameter("session_number", user.AmountSession),
                new EventParameter("advertising_id", user.AdvertisingIdentifier),
                new EventParameter("is_lat", user.AdvertisingIdentifier == LimitedAdTrackingId),
                new EventParameter("timezone_offset", TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow).TotalSeconds),
            ];
        }
        Attribution = analytics?.UserAttribution?.Copy() ?? new UserAttribution();
    }

    [JsonPropertyName("event_id")]
    public string EventId { get; set; } = Guid.NewGuid().ToString("D");

    [JsonPropertyName("event_timestamp")]
    public long EventTimestamp { get; set; } = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    [JsonPropertyName("event_type")]
    public string EventType { get; set; }

    [JsonPropertyName("user_id")]
    public string? UserId { get; set; }

    [JsonPropertyName("first_event_timestamp")]
    public long FirstEventTimestamp { get; set; }

    [JsonPropertyName("device")]
    public DeviceData Device
    {
        // The first read pins the snapshot to this event, so a later reset does not change it. A
        // value set beforehand, as when loading from JSON, wins over the current device.
        get => _device ??= DeviceData.Current;
        set => _device = value;
    }

    [JsonPropertyName("location")]
    public GeoLocation Location { get; set; } = new();

    [JsonPropertyName("app_info")]
    public AppInfo AppInfo
    {
        get => _appInfo ??= AppInfo.Current;
        set => _appInfo = value;
    }

    [JsonPropertyName("platform")]
    public string PlatformName { get; set; } = Platform;

    [JsonPropertyName("attribution")]
    public UserAttribution Attribution { get; set; }

    [JsonPropertyName("event_data")]
    public List<EventParameter> EventData { get; set; } = [];

    [JsonPropertyName("user_properties")]
    public List<EventParameter> UserProperties { get; set; } = [];

    /// <summary>Appends the extras in their order; a null value or an empty key is left out with a warning.</summary>
    protected void AddExtras(IReadOnlyDictionary<string, object>? extraParams)
    {
        if (extraParams is null)
        {
            return;
        }
        foreach (var (key, value) in extraParams)
        {
            // Only null counts as no value; an empty string is kept. One bad entry is skipped
            // without losing the rest.
            if (string.IsNullOrEmpty(key) || value is null)
            {
                Log.Instance.Warn("Leaving out parameter '" + key + "' of " + EventType + ": no value", "AddExtras");
                continue;
            }
            // EventParameter cuts long texts, so a value of 1500 characters arrives as its first
            // 1024. Keys already in EventData are not checked and would appear twice.
            EventData.Add(EventParameter.FromObject(key, value));
        }
    }
}
