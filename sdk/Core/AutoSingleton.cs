using System.Diagnostics.CodeAnalysis;

namespace KivoSdk;

/// <summary>
/// A lazily created plain singleton, one per binding of the SDK (<see cref="KivoRuntime"/>). The first caller
/// builds it (even through a private constructor); concurrent first callers wait and get the same object.
/// </summary>
public abstract class AutoSingleton<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors)] T>
    where T : AutoSingleton<T>
{
    private static readonly Func<T> s_create = static () => (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;

    public static T Instance => KivoRuntime.Context.Part(s_create);
}
