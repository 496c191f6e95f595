namespace KivoSdk;

/// <summary>An event that is only its name.</summary>
public sealed class GenericEvent : EventBase
{
    public GenericEvent(string key)
        : base(key)
    {
    }
}
