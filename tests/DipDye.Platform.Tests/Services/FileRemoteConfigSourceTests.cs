/*
 * Checks that FileRemoteConfigSource reads sound UTF-8 JSON and refuses a damaged file as a whole.
 * Written puts exact bytes in a uniquely named temporary file, Bytes assembles them from text and
 * raw arrays, and the tests delete the file in a finally block even when an assertion fails.
 */
using System.Text;

namespace DipDye.Platform.Tests.Services;

public class FileRemoteConfigSourceTests
{
    private static string Written(byte[] bytes)
    {
        var path = Path.Combine(Path.GetTempPath(), "dipdye-remote-" + Guid.NewGuid().ToString("N")[..8] + ".json");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Strings are encoded as UTF-8 and arrays pass through untouched, which lets a case place
    /// invalid bytes inside otherwise sound JSON.
    /// </summary>
    private static byte[] Bytes(params object[] parts) =>
        parts.SelectMany(p => p is string s ? Encoding.UTF8.GetBytes(s) : (byte[])p).ToArray();

    /// <summary>
    /// 0xFF occurs nowhere in UTF-8, and 0xC3 needs a continuation byte, which 0x28 is not. The
    /// surrogate case is plain ASCII on disk and turns bad when its JSON escape is decoded.
    /// </summary>
    public static TheoryData<string, byte[]> NotUtf8 => new()
    {
        // A stray byte in a key's name: the other values must not be taken as if the file were sound.
        { "a key name", Bytes("{\"NumberOfLevelsInCity\": \"4\", \"ratio", new byte[] { 0xFF }, "ToPass\": \"99.5\"}") },
        { "a value", Bytes("{\"NumberOfLevelsInCity\": \"4\", \"ratioToPass\": \"9", new byte[] { 0xC3, 0x28 }, "\"}") },
        { "an escaped lone surrogate in a key name", Bytes("{\"NumberOfLevelsInCity\": \"4\", \"ratio\\ud800ToPass\": \"99.5\"}") },
    };

    [Theory]
    [MemberData(nameof(NotUtf8))]
    public async Task AFileThatIsNotValidUTF8IsRefusedWholeWithOneReason(string where, byte[] bytes)
    {
        var path = Written(bytes);
        try
        {
            var source = new FileRemoteConfigSource(path);

            var refused = await Assert.ThrowsAsync<InvalidDataException>(() => source.FetchAsync(CancellationToken.None));

            // Assert.True is used so that the failure text can name the case.
            Assert.True(refused.Message.Contains("not valid UTF-8", StringComparison.Ordinal), where + ": " + refused.Message);
            Assert.Contains(path, refused.Message);
            Assert.DoesNotContain('\n', refused.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public async Task SoundTextInEveryScriptIsRead()
    {
        var path = Written(Bytes("{\"名前\": \"مرحبا\", \"NumberOfLevelsInCity\": 4}"));
        try
        {
            var values = await new FileRemoteConfigSource(path).FetchAsync(CancellationToken.None);

            Assert.Equal("مرحبا", values["名前"]);
            // The JSON number 4 comes back as text.
            Assert.Equal("4", values["NumberOfLevelsInCity"]);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
