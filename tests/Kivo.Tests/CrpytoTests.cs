/*
 * Pins the message format and failure behaviour of Crpyto, which turns text into Base64 AES-GCM
 * messages and back. One test opens a message with AesGcm directly, so the layout is checked
 * independently of Decrypt. Bad keys and bad messages have to come back as an empty string, not as
 * an exception. Where a log line matters too, an SdkEngine is created before the call to capture
 * it.
 */
using System.Security.Cryptography;
using System.Text;
using KivoSdk.Tests.Support;

namespace KivoSdk.Tests;

public sealed class CrpytoTests
{
    private readonly string _key = SdkEngine.NewKey();

    [Fact]
    public void TheMessageIsNonceThenCiphertextThenTagInBase64()
    {
        var sealedText = new Crpyto(_key).Encrypt("{\"ok\":true}");
        var message = Convert.FromBase64String(sealedText);
        // GCM keeps the length of its input, so the 11-byte JSON gives 12 + 11 + 16 = 39 bytes,
        // with the tag starting at 23.
        Assert.Equal(12 + 11 + 16, message.Length);

        var plain = new byte[11];
        using var aes = new AesGcm(Encoding.UTF8.GetBytes(_key), 16);
        aes.Decrypt(message.AsSpan(0, 12), message.AsSpan(12, 11), message.AsSpan(23, 16), plain);
        Assert.Equal("{\"ok\":true}", Encoding.UTF8.GetString(plain));
    }

    [Fact]
    public void EachMessageGetsAFreshNonceAndRoundTrips()
    {
        var crypto = new Crpyto(_key);
        var a = crypto.Encrypt("élan ✓");
        var b = crypto.Encrypt("élan ✓");
        Assert.NotEqual(a, b);
        Assert.Equal("élan ✓", crypto.Decrypt(a));
    }

    /// <summary>
    /// A null second value means that no log line is checked. AAAA is valid Base64 but decodes to 3
    /// bytes, fewer than the 28 that nonce and tag take up.
    /// </summary>
    public static TheoryData<string, string?> Unusable => new()
    {
        { "flip a ciphertext bit", null },
        { "AAAA", "Invalid message!" },
        { "not base64 !!", "Invalid message!" },
        { "truncated", "Invalid message!" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void TamperedOrMalformedMessagesGiveEmptyText(string what, string? logged)
    {
        using var sdk = new SdkEngine(level: LogLevel.Error);
        var crypto = new Crpyto(_key);
        var good = crypto.Encrypt("{\"data\":[]}");
        // Ciphertext fills bytes 12 to 22 here, so index 14 lies inside it. Ten characters are not
        // a multiple of four, so the truncated text fails as Base64.
        var text = what switch
        {
            "flip a ciphertext bit" => Flip(good, 14),
            "truncated" => good[..10],
            _ => what,
        };
        Assert.Equal("", crypto.Decrypt(text));
        if (logged is not null)
        {
            Assert.Contains(sdk.Lines, l => l.EndsWith(logged, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void AnotherKeyCannotOpenTheMessage() =>
        Assert.Equal("", new Crpyto(SdkEngine.NewKey()).Decrypt(new Crpyto(_key).Encrypt("secret")));

    [Theory]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("0123456789abcdef0123456789abcdef0")]
    public void AKeyThatIsNot256BitsRefusesAndSaysSo(string key)
    {
        using var sdk = new SdkEngine(level: LogLevel.Error);
        Assert.Equal("", new Crpyto(key).Encrypt("x"));
        Assert.Equal("", new Crpyto(key).Decrypt("AAAA"));
        // One line comes from Encrypt and one from Decrypt.
        Assert.Equal(2, sdk.Lines.Count(l => l.EndsWith("Key needs to be 256 bit!", StringComparison.Ordinal)));
    }

    [Fact]
    public void EmptyInputGivesEmptyOutput()
    {
        var crypto = new Crpyto(_key);
        Assert.Equal("", crypto.Encrypt(""));
        Assert.Equal("", crypto.Decrypt(""));
    }

    internal static string Flip(string base64, int index)
    {
        var bytes = Convert.FromBase64String(base64);
        bytes[index] ^= 0x01;
        return Convert.ToBase64String(bytes);
    }
}
