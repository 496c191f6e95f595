using System.Reflection;
using System.Runtime.CompilerServices;

namespace DipDye.Testing;

/// <summary>
/// The static fields an assembly can change after start-up: neither constant nor read-only, the compiler's
/// own caches left out. An auto-property or a field-like event counts by its name.
/// </summary>
internal static class StaticState
{
    public static IReadOnlyList<string> MutableMembers(Assembly assembly)
    {
        var found = new List<string>();
        foreach (var type in assembly.GetTypes())
        {
            if (IsGenerated(type))
            {
                continue;
            }
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral || field.IsInitOnly)
                {
                    continue;
                }
                var name = field.Name.StartsWith('<') ? field.Name[1..field.Name.IndexOf('>')] : field.Name;
                found.Add(type.Name + "." + name);
            }
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    private static bool IsGenerated(Type? type)
    {
        for (; type is not null; type = type.DeclaringType)
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)))
            {
                return true;
            }
        }
        return false;
    }
}
