/*
 * Checks that JsonText writes and reads saved data through source-generated type information, and
 * turns bad text into an error message instead of an exception. SavedProgress is the sample type,
 * and TestJsonContext sets how leniently it is read.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using DipDye.Platform;

namespace DipDye.Platform.Tests.Json;

/// <summary>
/// Mixes fields with a property, and several naming styles, to show that names pass through
/// unchanged. The fields depend on IncludeFields in the context, since the serializer skips fields
/// by default.
/// </summary>
public sealed class SavedProgress
{
    public int LevelsPassed;
    public bool cityWillChange;
    public float Speed;
    /// <summary>
    /// Starts as an empty list, so text without this member leaves it empty and not null.
    /// </summary>
    public List<string> played_levels = [];

    public string AppVersion { get; set; } = "";
}

[JsonSourceGenerationOptions(
    IncludeFields = true,
    AllowTrailingCommas = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(SavedProgress))]
internal sealed partial class TestJsonContext : JsonSerializerContext;

public class JsonTextTests
{
    [Fact]
    public void FieldsAndPropertiesKeepTheirNamesAsWrittenAndRoundTrip()
    {
        var saved = new SavedProgress { LevelsPassed = 7, cityWillChange = true, Speed = float.NaN, played_levels = ["1024Textures/a"], AppVersion = "1.2" };

        var json = JsonText.Serialize(saved, TestJsonContext.Default.SavedProgress);

        // The property comes before the fields although it is declared last. NaN has no JSON
        // number, so it is written as a string.
        Assert.Equal("""{"AppVersion":"1.2","LevelsPassed":7,"cityWillChange":true,"Speed":"NaN","played_levels":["1024Textures/a"]}""", json);
        Assert.True(JsonText.TryDeserialize(json, TestJsonContext.Default.SavedProgress, out var back, out var error), error);
        Assert.Equal((7, true, "1.2"), (back!.LevelsPassed, back.cityWillChange, back.AppVersion));
        Assert.True(float.IsNaN(back.Speed));
        Assert.Equal(["1024Textures/a"], back.played_levels);
    }

    [Fact]
    public void OldOrHandEditedTextIsReadLeniently()
    {
        const string json = """
            { // written by an older build
              "LevelsPassed": 3,
              "RemovedLongAgo": {"x": 1},
            }
            """;
        // The comment, the trailing commas and the unknown member are all passed over.
        Assert.True(JsonText.TryDeserialize(json, TestJsonContext.Default.SavedProgress, out var value, out var error), error);
        Assert.Equal(3, value!.LevelsPassed);
        Assert.Empty(value.played_levels);
    }

    [Theory]
    [InlineData(null, "empty")]
    [InlineData("", "empty")]
    [InlineData("   ", "empty")]
    [InlineData("null", "null")]
    [InlineData("{\"LevelsPassed\":", "LineNumber")]
    [InlineData("{\"LevelsPassed\":\"seven\"}", "$.LevelsPassed")]
    [InlineData("[1,2]", "SavedProgress")]
    [InlineData("not json", "SavedProgress")]
    public void BadTextGivesAClearReasonInsteadOfThrowing(string? json, string reasonMentions)
    {
        Assert.False(JsonText.TryDeserialize(json, TestJsonContext.Default.SavedProgress, out var value, out var error));
        Assert.Null(value);
        Assert.Contains(reasonMentions, error);
        // The type name leads each message, so a log line tells which data failed to load.
        Assert.StartsWith("SavedProgress: ", error);
    }

    [Fact]
    public void ThePlatformContextReadsAListOfStrings()
    {
        Assert.True(JsonText.TryDeserialize("[\"a\",\"b\"]", PlatformJsonContext.Default.ListString, out var list, out _));
        Assert.Equal(["a", "b"], list);
    }
}
