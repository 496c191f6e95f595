/*
 * Gives components checks that report to the engine's console and then return, so the caller
 * carries on after a failed one. Both public assertions end in Fail; the Editor variants forward
 * to them but exist for callers only in builds that define KIVO_EDITOR.
 */
using System.Diagnostics;
using DipDye.Platform;

namespace KivoSdk;

/// <summary>Base of the SDK's components: assertions that name the component they failed in.</summary>
public abstract class KivoBehaviour : Component
{
    public void AssertNotNull(object? value, string fieldName)
    {
        if (value is null)
        {
            Fail($"{fieldName} is null");
        }
    }

    public void Assert(bool condition, string message)
    {
        if (!condition)
        {
            Fail(message);
        }
    }

    /// <summary>
    /// Without KIVO_EDITOR the compiler drops the whole call at the call site, arguments included,
    /// so an argument must not have side effects the program relies on.
    /// </summary>
    [Conditional("KIVO_EDITOR")]
    public void EditorAssertNotNull(object? value, string fieldName) => AssertNotNull(value, fieldName);

    [Conditional("KIVO_EDITOR")]
    public void EditorAssert(bool condition, string message) => Assert(condition, message);

    private void Fail(string message) => engine.Console.LogError($"Assertion failed: {message} (context: {this})");
}
