namespace KivoSdk;

/// <summary>Whether the settings' envelope key can seal a request; the reason when it cannot (never the key itself).</summary>
public static class EnvelopeKey
{
    public const string Where = "KIVO_CRYPTO_KEY or --kivo-crypto-key-file";

    /// <summary>Null when the key is usable.</summary>
    public static string? Problem(Settings settings) =>
        settings.CryptoKey.Length == 0 ? "no envelope key is set"
        : !new Crpyto(settings.CryptoKey).HasValidKey ? $"the envelope key is not {Crpyto.KeyBits / 8} bytes"
        : null;
}
