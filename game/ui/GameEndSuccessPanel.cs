/*
 * Takes its whole behaviour from PanelController, leaving the content hooks empty.
 */
namespace DipDye.Game;

public sealed class GameEndSuccessPanel : PanelController;
