namespace Morva;

/// <summary>The advertising configuration asset is absent or holds nothing; adverts cannot start without it.</summary>
public sealed class MissingAdvertisingConfigException : Exception
{
    public const string Text =
        "Missing config at path Assets/Resources/MorvaAdvertisingConfig.\nYou can try to recreate it by selecting menu bar: MorvaAdvertising -> Config";

    public MissingAdvertisingConfigException()
        : base(Text)
    {
    }

    public MissingAdvertisingConfigException(string message)
        : base(message)
    {
    }

    public MissingAdvertisingConfigException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
