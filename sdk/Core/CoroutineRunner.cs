/*
 * Exposes the component's routine calls publicly, so code that is no component can start and stop
 * routines through the singleton, whose Instance is null while no engine runs.
 */
using System.Collections;
using DipDye.Platform;

namespace KivoSdk;

/// <summary>Lets plain objects run timed routines.</summary>
public sealed class CoroutineRunner : AutoSingletonMono<CoroutineRunner>
{
    public Routine Begin(IEnumerator routine) => StartRoutine(routine);

    public void End(Routine? handle) => StopRoutine(handle);
}
