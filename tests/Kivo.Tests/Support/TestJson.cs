using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace KivoSdk.Tests;

/// <summary>
/// The tests post their own bodies (anonymous objects, <see cref="Ack"/>, raw <see cref="JsonElement"/> answers) through
/// the SDK's request runner, whose metadata is generated for the SDK's own types only. Types from outside the SDK are
/// described by reflection here; every SDK type still goes through the generated metadata, as in the shipped game.
/// </summary>
internal static class TestJson
{
    private static readonly DefaultJsonTypeInfoResolver Reflection = new();

    [ModuleInitializer]
    internal static void DescribeTestBodies() =>
        KivoJson.Options.TypeInfoResolverChain.Add(new TestBodiesOnly());

    private sealed class TestBodiesOnly : IJsonTypeInfoResolver
    {
        public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options) =>
            type.Assembly != typeof(KivoJson).Assembly ? Reflection.GetTypeInfo(type, options) : null;
    }
}
