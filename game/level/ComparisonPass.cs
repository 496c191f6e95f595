using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// Draws the comparison material into the calculation texture at the end of every frame in which the painted
/// or the goal texture changed: bright where they differ, dark where they match.
/// </summary>
public sealed class ComparisonPass : Component
{
    public Material? material;
    public RenderTexture? target;

    private readonly MismatchPass _pass = new();
    private Texture2D? _lastCurrent;
    private Texture2D? _lastGoal;
    private int _currentVersion = -1;
    private int _goalVersion = -1;

    public int passes { get; private set; }

    protected override void Awake() => material ??= GetComponent<MeshRenderer>()?.sharedMaterial;

    protected override void LateUpdate() => Render();

    public void Render()
    {
        var current = material?.GetTexture("_CurrentTex");
        var goal = material?.GetTexture("_GoalTex");
        if (target is null || current is null || goal is null)
        {
            return;
        }
        if (ReferenceEquals(current, _lastCurrent) && ReferenceEquals(goal, _lastGoal)
            && current.version == _currentVersion && goal.version == _goalVersion)
        {
            return;
        }
        _pass.Run(current, goal, target, engine.Jobs);
        _lastCurrent = current;
        _lastGoal = goal;
        _currentVersion = current.version;
        _goalVersion = goal.version;
        passes++;
    }
}
