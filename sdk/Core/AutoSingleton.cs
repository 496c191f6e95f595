using System.Diagnostics.CodeAnalysis;

namespace KivoSdk;

/// <summary>
/// A lazily created plain singleton. The first caller builds it (even through a private constructor);
/// concurrent first callers wait and get the same object.
/// </summary>
public abstract class AutoSingleton<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors)] T>
    where T : AutoSingleton<T>
{
    private static readonly Lazy<T> s_instance = new(
        () => (T)Activator.CreateInstance(typeof(T), nonPublic: true)!,
        LazyThreadSafetyMode.ExecutionAndPublication);

    public static T Instance => s_instance.Value;
}
