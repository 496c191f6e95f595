using DipDye.Platform;

namespace DipDye.Game;

/// <summary>A marker for the tutorial's place on the canvas; it does nothing itself.</summary>
public sealed class UiTutorial : Component;
