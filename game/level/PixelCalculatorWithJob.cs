using System.Collections;
using System.Globalization;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// Compares the painted egg with the goal: one frame after a request it reads the calculation texture back
/// with its mip chain, counts it on the workers and tells the level whether the mismatch is small enough.
/// </summary>
public sealed class PixelCalculatorWithJob : PixelCalculator
{
    public CalculateJob? _calculateJob;
    public JobHandle? _calculateJobHandle;
    public bool IsCalculateNextFrame;
    public bool IsJobScheduled;
    public ReadOnlyMemory<Color32> pixels;
    public LevelController? currentLevelController;

    // Reused by every comparison (a 1024² read-back with its mip chain is ~5.6 MB), as is the job that counts it.
    private MipChain? _readBack;
    private readonly CalculateJob _job = new();

    // The calculation texture belongs to the scene; no resource load here.
    protected override void Awake()
    {
    }

    public void CalculateNextFrame(LevelController levelController)
    {
        currentLevelController = levelController;
        StartRoutine(Calculate());
    }

    private IEnumerator Calculate()
    {
        IsCalculateNextFrame = false;
        yield return null;
        // Without a goal the pass draws nothing, and a blank or stale calculation texture would pass any egg.
        if (currentLevelController?.currentLevel is { TargetTexture: null } level)
        {
            Debug.LogError("The goal picture of " + level.name + " is missing; the egg cannot be compared.");
            currentLevelController.ProcessFinished(false);
            yield break;
        }
        Debug.Log(CalculationTexture?.ToString() ?? "Null");
        // A second request in the same frame reuses the read-back and the job: the first count must be over.
        if (IsJobScheduled)
        {
            _calculateJobHandle?.Complete();
        }
        IsJobScheduled = true;
        if (CalculationTexture is null)
        {
            pixels = ReadOnlyMemory<Color32>.Empty;
            _calculateJob = _job.For(pixels);
            _calculateJobHandle = engine.Jobs.Schedule(_calculateJob, pixels.Length, CalculateJob.BatchSize);
        }
        else
        {
            // The read-back counts each band of the chain while it is still in the worker's cache: one pass
            // on the workers, and the job is done by the time it is handed over.
            _readBack = CalculationTexture.ReadBackInto(_readBack, engine.Jobs, _job, out int bright);
            pixels = _readBack.memory;
            _calculateJob = _job.Counted(pixels, bright);
            _calculateJobHandle = default(JobHandle);
        }
    }

    protected override void LateUpdate()
    {
        if (!IsJobScheduled || _calculateJob is null)
        {
            return;
        }
        IsJobScheduled = false;
        _calculateJobHandle?.Complete();
        int r = _calculateJob.ColorInts[0];
        int g = _calculateJob.ColorInts[1];
        var model = GameSettings.model;
        bool perfect = currentLevelController?.currentLevel?.needsPerfect == true;
        float t = Threshold(model, perfect);
        if (perfect)
        {
            Debug.Log("PERFECT PERCENTAGE" + Num(t));
        }
        bool complete;
        if (r + g != 0)
        {
            float ratio = (float)r / (r + g);
            Debug.Log("RCount" + r);
            Debug.Log("gCount" + g);
            Debug.Log("RealRatio" + Num(ratio));
            Debug.Log("Compared to" + Num(t));
            complete = IsComplete(r, g, t);
        }
        else
        {
            Debug.Log("Divided by zero");
            complete = false;
        }
        _calculateJob = null;
        pixels = ReadOnlyMemory<Color32>.Empty;
        if (currentLevelController is not null)
        {
            currentLevelController.matchedShare = r + g == 0 ? 0 : (float)g / (r + g);
        }
        currentLevelController?.ProcessFinished(complete);
    }

    /// <summary>The largest mismatch share that still passes: 100 minus the configured percentage.</summary>
    public static float Threshold(GameConfigModel model, bool needsPerfect) =>
        100f - (needsPerfect ? model.ratioToPassPerfect : model.ratioToPass);

    /// <summary>Passed when the share of mismatching texels does not exceed the threshold; nothing counted never passes.</summary>
    public static bool IsComplete(int mismatching, int matching, float threshold) =>
        mismatching + matching != 0 && threshold >= (float)mismatching / (mismatching + matching);

    private static string Num(float f) => f.ToString(CultureInfo.InvariantCulture);
}
