/*
 * Supplies the source-generated JSON metadata for the stored and configured models, and the
 * converter that reads and writes Vector2 inside them. Callers hand a type info such as
 * GameJson.Default.PlayerDataModel to the serializer. IncludeFields matters because
 * System.Text.Json takes only properties by default, and these models keep their data in public
 * fields.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace DipDye.Game;

/// <summary>The game's stored and configured documents, serialised field by field under their own names.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, Converters = [typeof(Vector2Json)])]
[JsonSerializable(typeof(GameConfigModel))]
[JsonSerializable(typeof(EconomyModel))]
[JsonSerializable(typeof(PlayerDataModel))]
[JsonSerializable(typeof(MarketModel))]
[JsonSerializable(typeof(UnlockableCityModel))]
[JsonSerializable(typeof(List<UnlockableCityModel>))]
[JsonSerializable(typeof(CityOrderModel[]))]
[JsonSerializable(typeof(int[]))]
[JsonSerializable(typeof(List<string>))]
[JsonSerializable(typeof(Dictionary<string, string>))]
public sealed partial class GameJson : JsonSerializerContext;

/// <summary>2D vectors as {"x":…, "y":…}, the way the configuration writes them.</summary>
public sealed class Vector2Json : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("Expected an object with x and y.");
        }
        float x = 0, y = 0;
        // Members may come in any order, and a missing one stays 0, so {"y":2} gives (0, 2). When
        // a name is repeated, the last value wins.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName)
            {
                throw new JsonException("Expected a member name.");
            }
            var name = reader.GetString();
            // Moves from the member name to its value, which the cases below expect as the current
            // token.
            reader.Read();
            switch (name)
            {
                case "x":
                    x = reader.GetSingle();
                    break;
                case "y":
                    y = reader.GetSingle();
                    break;
                default:
                    // Skip passes over a nested object or array whole, so that an inner closing
                    // brace cannot end the loop early.
                    reader.Skip();
                    break;
            }
        }
        return new Vector2(x, y);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("x", value.X);
        writer.WriteNumber("y", value.Y);
        writer.WriteEndObject();
    }
}
