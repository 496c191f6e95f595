/*
 * Inherits its visibility switch from PanelController and overrides no content hook.
 */
namespace DipDye.Game;

public sealed class GameEndFailPanel : PanelController;
