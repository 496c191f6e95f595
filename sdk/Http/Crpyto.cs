/*
 * Seals and opens text with one key fixed at construction. Encrypt lays nonce, ciphertext and tag
 * out in a single buffer, and Decrypt cuts the same three parts back out by length. A key of the
 * wrong size does not throw: it is dropped, and each later call with text logs and returns the
 * empty string. Callers therefore check for an empty result, not for an exception.
 */
using System.Security.Cryptography;
using System.Text;

namespace KivoSdk;

/// <summary>
/// The backend envelope: AES-256-GCM, a fresh 12-byte nonce, no associated data; the message is
/// nonce | ciphertext | 16-byte tag in standard Base64. Failures give the empty string.
/// </summary>
public sealed class Crpyto
{
    public const int KeyBits = 256;
    public const int NonceSize = 12;
    public const int TagSize = 16;

    private readonly byte[]? _key;

    public Crpyto(string key)
    {
        var bytes = Encoding.UTF8.GetBytes(key ?? "");
        // The length is counted in UTF-8 bytes and must be exactly 32; a 32-character key with a
        // non-ASCII letter encodes to more and is rejected.
        _key = bytes.Length == KeyBits / 8 ? bytes : null;
    }

    public bool HasValidKey => _key is not null;

    public string Encrypt(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }
        if (_key is null)
        {
            LogBadKey();
            return "";
        }
        try
        {
            var plain = Encoding.UTF8.GetBytes(text);
            var message = new byte[NonceSize + plain.Length + TagSize];
            // The span is a view into message, so filling it writes the nonce straight into the
            // output. GCM must not repeat a nonce under the same key, hence new random bytes on
            // every call.
            var nonce = message.AsSpan(0, NonceSize);
            RandomNumberGenerator.Fill(nonce);
            using var aes = new AesGcm(_key, TagSize);
            aes.Encrypt(nonce, plain, message.AsSpan(NonceSize, plain.Length), message.AsSpan(NonceSize + plain.Length, TagSize));
            return Convert.ToBase64String(message);
        }
        catch (CryptographicException)
        {
            return "";
        }
    }

    public string Decrypt(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }
        if (_key is null)
        {
            LogBadKey();
            return "";
        }
        byte[] message;
        try
        {
            message = Convert.FromBase64String(text.Trim());
        }
        catch (FormatException)
        {
            Log.Instance.Error("Invalid message!");
            return "";
        }
        // Nonce and tag alone take 28 bytes; this check keeps the length computed below from going
        // negative.
        if (message.Length < NonceSize + TagSize)
        {
            Log.Instance.Error("Invalid message!");
            return "";
        }
        try
        {
            // A 33-byte message leaves 33 - 12 - 16 = 5 bytes of ciphertext, and GCM plaintext has
            // the same length.
            int length = message.Length - NonceSize - TagSize;
            var plain = new byte[length];
            using var aes = new AesGcm(_key, TagSize);
            aes.Decrypt(message.AsSpan(0, NonceSize), message.AsSpan(NonceSize, length), message.AsSpan(NonceSize + length, TagSize), plain);
            return Encoding.UTF8.GetString(plain);
        }
        catch (CryptographicException)
        {
            // Wrong key or a tampered message: the tag does not verify.
            return "";
        }
    }

    /// <summary>
    /// The compiler fills tag with the calling method's name, so the log shows whether Encrypt or
    /// Decrypt met the bad key.
    /// </summary>
    private static void LogBadKey([System.Runtime.CompilerServices.CallerMemberName] string tag = "") =>
        Log.Instance.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Key needs to be {0} bit!", KeyBits), tag);
}
