namespace DipDye.Game;

/// <summary>Told when a move's animation ends: true for a dip, false for a stencil animation.</summary>
public delegate void OnAnimationComplete(bool isPainted);
