using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>Nudges a replacement model into place on its half of the egg.</summary>
public sealed class StencilRepositionController : Component
{
    public Vector3 AddToPosition;
}
