using DipDye.Platform;

namespace DipDye.Game;

/// <summary>Holds the game state; every change is announced through the event hub.</summary>
public sealed class StateManager : Component
{
    public State currentState;

    public void Init()
    {
        currentState = State.GameInit;
        GameEventManager.StateChanged(State.GameInit);
    }

    public void ChangeState(State s)
    {
        currentState = s;
        GameEventManager.StateChanged(s);
    }
}
