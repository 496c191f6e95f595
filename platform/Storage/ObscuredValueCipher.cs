using System.Security.Cryptography;
using System.Text;

namespace DipDye.Platform;

/// <summary>
/// Seals obscured values with AES-256-GCM. Layout: version byte, 12-byte nonce, 16-byte tag, ciphertext
/// of (kind byte + UTF-8 text). The key name is the associated data, so a value copied under another
/// key fails to open instead of decrypting.
/// </summary>
internal sealed class ObscuredValueCipher : IDisposable
{
    public const int KeySize = 32;
    private const byte FormatVersion = 1;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const int HeaderSize = 1 + NonceSize + TagSize;

    private readonly AesGcm _aes;

    public ObscuredValueCipher(ReadOnlySpan<byte> key)
    {
        if (key.Length != KeySize)
        {
            throw new ArgumentException($"The store key must be {KeySize} bytes.", nameof(key));
        }
        _aes = new AesGcm(key, TagSize);
    }

    public byte[] Seal(string key, PreferenceValue value)
    {
        var plain = new byte[1 + Encoding.UTF8.GetByteCount(value.Text)];
        plain[0] = (byte)value.Kind;
        Encoding.UTF8.GetBytes(value.Text, plain.AsSpan(1));

        var sealedValue = new byte[HeaderSize + plain.Length];
        sealedValue[0] = FormatVersion;
        var nonce = sealedValue.AsSpan(1, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        _aes.Encrypt(nonce, plain, sealedValue.AsSpan(HeaderSize), sealedValue.AsSpan(1 + NonceSize, TagSize), AssociatedData(key));
        CryptographicOperations.ZeroMemory(plain);
        return sealedValue;
    }

    /// <summary>Opens a sealed value; false when it was altered, sealed under another key name or with another store key.</summary>
    public bool TryOpen(string key, ReadOnlySpan<byte> sealedValue, out PreferenceValue value)
    {
        value = default;
        if (sealedValue.Length < HeaderSize + 1 || sealedValue[0] != FormatVersion)
        {
            return false;
        }
        var plain = new byte[sealedValue.Length - HeaderSize];
        try
        {
            _aes.Decrypt(sealedValue.Slice(1, NonceSize), sealedValue[HeaderSize..], sealedValue.Slice(1 + NonceSize, TagSize), plain, AssociatedData(key));
        }
        catch (AuthenticationTagMismatchException)
        {
            return false;
        }
        var kind = (PreferenceKind)plain[0];
        if (!Enum.IsDefined(kind))
        {
            return false;
        }
        value = new PreferenceValue(kind, Encoding.UTF8.GetString(plain, 1, plain.Length - 1));
        CryptographicOperations.ZeroMemory(plain);
        return value.IsWellFormed;
    }

    private static byte[] AssociatedData(string key) => Encoding.UTF8.GetBytes("dipdye.obscured:" + key);

    public void Dispose() => _aes.Dispose();
}
