/*
 * Turns game state events into panel visibility. Init subscribes to the event, collects the
 * assigned panels, initialises them and hides them; after that StateChanged hides the whole list
 * and shows the panel of the new state, if it has one.
 */
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>Shows one panel per game state once its owner has called <see cref="Init"/>.</summary>
public sealed class UIManager : Component
{
    public List<PanelController> panels = [];
    public PanelController? startPanel;
    public PanelController? inGamePanel;
    public PanelController? levelEndSuccessPanel;
    public PanelController? levelEndFailPanel;

    /// <summary>
    /// Call once: a second call would subscribe again and add the same panels to the list again.
    /// </summary>
    public void Init()
    {
        GameEventManager.OnStateChanged += StateChanged;
        FillPanelList();
        InitAllPanels();
        DisableAllPanels();
    }

    public void StateChanged(State s)
    {
        var panel = s switch
        {
            State.LevelInit => startPanel,
            State.LevelPlaying => inGamePanel,
            State.LevelPass => levelEndSuccessPanel,
            State.LevelFail => levelEndFailPanel,
            _ => null,
        };
        // GameInit leaves the panels as they are, whereas other states without a panel hide them
        // all.
        if (s == State.GameInit)
        {
            return;
        }
        DisableAllPanels();
        panel?.ToggleVisibility(true);
    }

    public void DisableAllPanels()
    {
        foreach (var p in panels)
        {
            p.ToggleVisibility(false);
        }
    }

    public void InitAllPanels()
    {
        foreach (var p in panels)
        {
            p.Init();
        }
    }

    public void FillPanelList()
    {
        foreach (var p in new[] { startPanel, inGamePanel, levelEndSuccessPanel, levelEndFailPanel })
        {
            if (p is not null)
            {
                panels.Add(p);
            }
        }
    }
}
