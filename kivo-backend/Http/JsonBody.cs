using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;

namespace Kivo.Backend;

/// <summary>
/// Parses a request body as one JSON object, refusing what the node model would only trip over later: invalid
/// UTF-8, strings that escape a lone surrogate, numbers past a double's range, and objects that repeat a key.
/// </summary>
public static class JsonBody
{
    private const int MaxDepth = 64;

    public static JsonObject? Parse(ReadOnlySpan<byte> utf8, out string reason)
    {
        if (!Utf8.IsValid(utf8))
        {
            reason = "body is not UTF-8";
            return null;
        }
        if (!Check(utf8, out reason))
        {
            return null;
        }
        if (JsonNode.Parse(utf8, documentOptions: new JsonDocumentOptions { MaxDepth = MaxDepth }) is JsonObject body)
        {
            reason = "";
            return body;
        }
        reason = "expected a JSON object";
        return null;
    }

    private static bool Check(ReadOnlySpan<byte> utf8, out string reason)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = MaxDepth });
        var keys = new Stack<HashSet<string>?>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        keys.Push(new HashSet<string>(StringComparer.Ordinal));
                        break;
                    case JsonTokenType.StartArray:
                        keys.Push(null);
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        keys.Pop();
                        break;
                    case JsonTokenType.PropertyName:
                        if (!keys.Peek()!.Add(reader.GetString()!))
                        {
                            reason = "an object repeats a key";
                            return false;
                        }
                        break;
                    case JsonTokenType.String:
                        _ = reader.GetString();
                        break;
                    case JsonTokenType.Number:
                        // A client reads every number as a double; one past its range would come back as Infinity.
                        if (!reader.TryGetDouble(out double number) || !double.IsFinite(number))
                        {
                            reason = "a number does not fit a double";
                            return false;
                        }
                        break;
                }
            }
        }
        catch (JsonException)
        {
            reason = "not JSON";
            return false;
        }
        catch (InvalidOperationException)
        {
            // GetString refuses text that is not valid UTF-16, such as an escaped lone surrogate.
            reason = "a string escapes an unpaired surrogate";
            return false;
        }
        reason = "";
        return true;
    }
}
