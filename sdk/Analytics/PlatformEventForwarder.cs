namespace KivoSdk;

/// <summary>
/// Sends what the game logs straight on the platform analytics service ("corrupt_remote_data") to the
/// publisher's backend too, as an event named like it. Events the bridge mirrors are already on their way.
/// </summary>
internal static class PlatformEventForwarder
{
    public static void Forward(string name, IReadOnlyDictionary<string, object?> parameters)
    {
        if (PlatformAnalyticsBridge.IsMirroring || string.IsNullOrEmpty(name) || !KivoRuntime.IsRunning)
        {
            return;
        }
        try
        {
            // The core first, so the event carries the user and the session.
            if (KivoAnalytics.Instance is null)
            {
                return;
            }
            var list = new List<EventParameter>();
            foreach (var (key, value) in parameters)
            {
                if (!string.IsNullOrEmpty(key) && value is not null)
                {
                    list.Add(EventParameter.FromObject(key, value));
                }
            }
            EventQueue.Instance?.Add(new GenericEventWithParams(name, list), false);
        }
        catch (Exception ex)
        {
            Log.Instance.Exception(ex, "Forward");
        }
    }
}
