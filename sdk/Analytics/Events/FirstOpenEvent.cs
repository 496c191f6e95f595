/*
 * Builds the first_open event from the user record's FirstTouchTimestamp, in Unix milliseconds.
 */
namespace KivoSdk;

public sealed class FirstOpenEvent : EventBase
{
    public FirstOpenEvent(long firstOpenTime)
        : base("first_open") => EventData.Add(new EventParameter("first_open_time", firstOpenTime));
}
