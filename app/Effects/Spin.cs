using System.Numerics;
using DipDye.Platform;

namespace DipDye;

/// <summary>Turns its object slowly about the vertical axis, with a gentle bob, for show.</summary>
public sealed class Spin : Component
{
    private Vector3 _rest;

    public float degreesPerSecond { get; set; } = 24f;

    public float bobHeight { get; set; } = 0.03f;

    public Vector3 tiltDegrees { get; set; } = new(0, 0, 8);

    protected override void Start() => _rest = transform.localPosition;

    protected override void Update()
    {
        float t = Time.time;
        transform.localRotation = Rotation.Euler(tiltDegrees) * Rotation.Euler(new Vector3(0, -t * degreesPerSecond, 0));
        transform.localPosition = _rest + new Vector3(0, MathF.Sin(t * 1.6f) * bobHeight, 0);
    }
}
