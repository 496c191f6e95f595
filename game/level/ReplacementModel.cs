using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// The model a stencil shows in place of its half-shell: the template to build, the nudge its
/// reposition component adds, and the picture of what it covers on its half of the egg.
/// </summary>
public sealed class ReplacementModel
{
    /// <summary>Name of the registered scene-object template.</summary>
    public string templateName = "";

    public Vector3 AddToPosition;

    /// <summary>Where the model keeps paint off, as a half picture (covered where alpha ≥ 0.5).</summary>
    public Texture2D? mask;

    public override string ToString() => templateName;
}
