namespace KivoSdk;

/// <summary>How long the player was in the game before it went to the background.</summary>
public sealed class UserEngagement : EventBase
{
    public UserEngagement(double engagementTimeMsec, string origin)
        : base("engagement")
    {
        EventData.Add(new EventParameter("engagement_time_msec", engagementTimeMsec));
        EventData.Add(new EventParameter("origin", origin));
    }
}
