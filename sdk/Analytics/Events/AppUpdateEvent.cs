/*
 * Builds the app_update event from two version strings, which KivoAnalytics.CheckAppUpdate passes
 * old first.
 */
namespace KivoSdk;

public sealed class AppUpdateEvent : EventBase
{
    public AppUpdateEvent(string from, string to)
        : base("app_update")
    {
        EventData.Add(new EventParameter("from", from));
        EventData.Add(new EventParameter("to", to));
    }
}
