using System.Numerics;

namespace DipDye.Game;

/// <summary>What the framing needs of a camera: its view in pixels (x, y, width, height), its aspect and the tangent of half its vertical angle.</summary>
public readonly record struct FramingView(Vector4 pixelRect, float aspect, float tan);
