using System.Text.Json.Serialization.Metadata;

namespace DipDye.Platform;

/// <summary>
/// Builds the serializer's metadata of documents the game reads soon, on a worker: the first read of a type
/// otherwise spends milliseconds on the main thread creating its properties and converters (enums above all).
/// </summary>
public static class JsonWarmup
{
    /// <summary>
    /// Starts preparing the types <paramref name="roots"/> names and every type their properties and items reach.
    /// The roots are named on the worker too: asking a generated context for a type's metadata already builds it.
    /// </summary>
    public static void Start(Func<JsonTypeInfo[]> roots) =>
        ThreadPool.UnsafeQueueUserWorkItem(static r => Prepare(r()), roots, preferLocal: false);

    /// <summary>Prepares them now, on the calling thread.</summary>
    public static void Prepare(JsonTypeInfo[] roots)
    {
        var seen = new HashSet<Type>();
        var pending = new Stack<JsonTypeInfo>(roots);
        while (pending.TryPop(out var info))
        {
            try
            {
                // The options hand out the type's metadata configured, converters and all.
                var ready = info.Options.GetTypeInfo(info.Type);
                if (!seen.Add(ready.Type))
                {
                    continue;
                }
                foreach (var property in ready.Properties)
                {
                    Push(ready, property.PropertyType, seen, pending);
                }
                Push(ready, ready.ElementType, seen, pending);
                Push(ready, ready.KeyType, seen, pending);
            }
            catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or ArgumentException)
            {
                // A type the options cannot describe is found again, and reported, by the read that needs it.
            }
        }
    }

    private static void Push(JsonTypeInfo owner, Type? type, HashSet<Type> seen, Stack<JsonTypeInfo> pending)
    {
        if (type is not null && !seen.Contains(type) && owner.Options.TryGetTypeInfo(type, out var info))
        {
            pending.Push(info);
        }
    }
}
