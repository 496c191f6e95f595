/*
 * Relies on PanelController for showing and hiding, with empty content hooks.
 */
namespace DipDye.Game;

public sealed class GameStartPanel : PanelController;
