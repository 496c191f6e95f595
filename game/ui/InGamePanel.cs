/*
 * Uses PanelController unchanged, so only its visibility toggle has an effect.
 */
namespace DipDye.Game;

public sealed class InGamePanel : PanelController;
