/*
 * Builds the session_start event from the run's session id and the user's running session count.
 */
namespace KivoSdk;

public sealed class SessionStartEvent : EventBase
{
    public SessionStartEvent(long sessionId, int sessionNumber)
        : base("session_start")
    {
        EventData.Add(new EventParameter("session_id", sessionId));
        EventData.Add(new EventParameter("session_number", sessionNumber));
    }
}
