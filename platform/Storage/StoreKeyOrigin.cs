namespace DipDye.Platform;

/// <summary>Where the obscured store's key came from this run.</summary>
public enum StoreKeyOrigin
{
    /// <summary>The key setting (<see cref="StoreKey.EnvironmentVariable"/> or the host's option).</summary>
    Setting,

    /// <summary>The key file in the data folder.</summary>
    File,

    /// <summary>No key existed; a new one was made and written to the key file.</summary>
    Created,

    /// <summary>A key is configured but cannot be used; obscured values live only for this run.</summary>
    Unusable,
}
