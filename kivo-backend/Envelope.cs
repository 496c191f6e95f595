/*
 * Encrypts and decrypts messages with one shared key. Seal and Open use the same byte layout, so a
 * change to one must be matched in the other. Seal throws without a usable key, whereas Open
 * reports a missing key, bad Base64, a short message or a failed tag check as the same null.
 */
using System.Security.Cryptography;
using System.Text;

namespace Kivo.Backend;

/// <summary>The game's envelope: Base64 of nonce(12) | AES-256-GCM ciphertext | tag(16).</summary>
public sealed class Envelope
{
    private const int NonceSize = 12;
    private const int TagSize = 16;

    /// <summary>
    /// Null when the configured key is unusable; set once in the constructor.
    /// </summary>
    private readonly byte[]? _key;

    public Envelope(string key)
    {
        // The length is counted in UTF-8 bytes, not characters, and must be exactly 32 for
        // AES-256. Any other length leaves the envelope without a key instead of throwing, so
        // check HasKey before Seal.
        var bytes = Encoding.UTF8.GetBytes(key ?? "");
        _key = bytes.Length == 32 ? bytes : null;
    }

    public bool HasKey => _key is not null;

    public string Seal(string json)
    {
        if (_key is null)
        {
            throw new InvalidOperationException("No envelope key configured.");
        }
        var plain = Encoding.UTF8.GetBytes(json);
        // 100 bytes of JSON make a 128-byte message, which is 172 Base64 characters.
        var message = new byte[NonceSize + plain.Length + TagSize];
        // A fresh random nonce per message is essential: repeating one under the same key breaks
        // GCM.
        RandomNumberGenerator.Fill(message.AsSpan(0, NonceSize));
        using var aes = new AesGcm(_key, TagSize);
        aes.Encrypt(message.AsSpan(0, NonceSize), plain, message.AsSpan(NonceSize, plain.Length), message.AsSpan(NonceSize + plain.Length));
        return Convert.ToBase64String(message);
    }

    /// <summary>The UTF-8 JSON inside, or null when the text is not a message sealed with our key.</summary>
    public byte[]? Open(ReadOnlySpan<byte> text)
    {
        if (_key is null)
        {
            return null;
        }
        byte[] message;
        try
        {
            // Trim tolerates surrounding whitespace such as a final newline. Non-ASCII bytes turn
            // into question marks, which Base64 rejects.
            message = Convert.FromBase64String(Encoding.ASCII.GetString(text).Trim());
        }
        catch (FormatException)
        {
            return null;
        }
        // Below 28 bytes the slices further down would not fit; exactly 28 is an empty plaintext.
        if (message.Length < NonceSize + TagSize)
        {
            return null;
        }
        int length = message.Length - NonceSize - TagSize;
        var plain = new byte[length];
        try
        {
            using var aes = new AesGcm(_key, TagSize);
            // Verifies the tag as well, and throws if the key differs or any byte was altered.
            aes.Decrypt(message.AsSpan(0, NonceSize), message.AsSpan(NonceSize, length), message.AsSpan(NonceSize + length), plain);
        }
        catch (CryptographicException)
        {
            return null;
        }
        return plain;
    }

    /// <summary>The JSON text inside, or null when the text is not a message sealed with our key or not UTF-8.</summary>
    public string? Open(string text)
    {
        var plain = Open(Encoding.UTF8.GetBytes(text));
        if (plain is null)
        {
            return null;
        }
        try
        {
            // The strict decoder throws on invalid bytes, where the default one would silently
            // substitute replacement characters.
            return new UTF8Encoding(false, true).GetString(plain);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }
}
