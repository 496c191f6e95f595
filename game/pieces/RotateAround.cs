using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>Keeps an object turning about a local axis, one turn every <see cref="time"/> seconds.</summary>
public sealed class RotateAround : Component
{
    public Vector3 axis = Vector3.UnitY;
    public float time = 3f;
    private bool _started;

    protected override void OnEnable()
    {
        if (_started)
        {
            return;
        }
        _started = true;
        transform.SpinLocalBy(axis * 360f, time).WithEase(Ease.Linear).WithLoops(-1, LoopType.Restart);
    }
}
