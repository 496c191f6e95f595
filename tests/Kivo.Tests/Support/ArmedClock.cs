using System.Collections.Concurrent;
using Microsoft.Extensions.Time.Testing;

namespace KivoSdk.Tests.Support;

/// <summary>A clock that moves only when told, and remembers after how long each timer it made was due.</summary>
public sealed class ArmedClock : FakeTimeProvider
{
    private readonly ConcurrentQueue<TimeSpan> _armed = new();

    public IReadOnlyList<TimeSpan> Armed => [.. _armed];

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        _armed.Enqueue(dueTime);
        return base.CreateTimer(callback, state, dueTime, period);
    }
}
