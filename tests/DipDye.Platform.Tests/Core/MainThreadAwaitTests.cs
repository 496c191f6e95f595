/*
 * Checks where code goes on after it awaits one of the engine's waits or a task on another thread,
 * and when work posted from another thread runs. Run steps an engine that holds a Driver; the
 * Driver starts an async body in frame 2 and keeps a phase text, which the body writes down with
 * the frame number after its awaits. Both awaiting tests run once with the engine's
 * synchronization context installed and once with none, and expect the same answer. The last two
 * tests step the engine directly, without a Driver.
 */
namespace DipDye.Platform.Tests.Core;

public class MainThreadAwaitTests
{
    /// <summary>Runs an async body from Update of frame 2 and tells, for each resume, the frame and the phase it ran in.</summary>
    private sealed class Driver : Component
    {
        public Func<Task>? Body { get; set; }

        /// <summary>
        /// Follows the frame: Update sets it, then LateUpdate, and Run resets it once the step is
        /// over. A continuation that sees "between frames" therefore ran before this driver's
        /// Update.
        /// </summary>
        public string phase = "between frames";

        protected internal override void Update()
        {
            phase = "after Update";
            if (engine.Time.frameCount == 2)
            {
                // The task is discarded, so a body that fails or never resumes shows up as missing
                // entries in its list.
                _ = Body!();
            }
        }

        protected internal override void LateUpdate() => phase = "in LateUpdate";
    }

    private static void Run(Engine engine, bool hostInstalledContext, Action<Driver> setUp, int frames)
    {
        // The current context belongs to the thread, which outlives the test, so the finally block
        // puts the earlier one back.
        var previous = SynchronizationContext.Current;
        try
        {
            if (hostInstalledContext)
            {
                engine.MainThread.Install();
            }
            else
            {
                SynchronizationContext.SetSynchronizationContext(null);
            }
            var driver = engine.Create("driver").AddComponent<Driver>();
            setUp(driver);
            for (int i = 0; i < frames; i++)
            {
                engine.Step(Fixture.Frame);
                driver.phase = "between frames";
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AwaitedWaitsContinueInsideTheFrameTheyEnd(bool hostInstalledContext)
    {
        var engine = Fixture.NewEngine();
        var resumes = new List<string>();
        Run(engine, hostInstalledContext, d => d.Body = async () =>
        {
            await engine.Async.NextFrame();
            resumes.Add($"{engine.Time.frameCount} {d.phase} main={engine.MainThread.IsMainThread}");
            await engine.Async.Seconds(0.5f);
            resumes.Add($"{engine.Time.frameCount} {d.phase} main={engine.MainThread.IsMainThread}");
            await engine.Async.RealSeconds(0.1f);
            resumes.Add($"{engine.Time.frameCount} {d.phase} main={engine.MainThread.IsMainThread}");
        }, frames: 45);

        // NextFrame leads from frame 2 to 3, 0.5 s is 30 frames more (33), and 0.1 s another 6
        // (39).
        Assert.Equal(["3 after Update main=True", "33 after Update main=True", "39 after Update main=True"], resumes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AwaitingWorkOnAnotherThreadComesBackToTheFrameLoop(bool hostInstalledContext)
    {
        var engine = Fixture.NewEngine();
        var resumes = new List<string>();
        using var release = new ManualResetEventSlim();
        Task? background = null;
        Run(engine, hostInstalledContext, d =>
        {
            d.Body = async () =>
            {
                background = Task.Run(release.Wait, TestContext.Current.CancellationToken);
                await background;
                resumes.Add($"{engine.Time.frameCount} {d.phase} main={engine.MainThread.IsMainThread}");
            };
        }, frames: 3);
        // The task is held back until the three frames are over, so it ends while no frame is
        // running.
        release.Set();
        // The pool thread posts the continuation a moment after the task completes.
        Assert.True(SpinWait.SpinUntil(() => background!.IsCompleted && engine.MainThread.PendingCount > 0, TimeSpan.FromMinutes(1)));
        Assert.Empty(resumes);

        // The continuation waits for the next frame and runs before its Update.
        Run(engine, hostInstalledContext, _ => { }, frames: 1);
        // The entry comes from the first driver, whose phase was left at "between frames". The
        // second driver has no Body and needs none, as its first Update is in frame 4, not 2.
        Assert.Equal(["4 between frames main=True"], resumes);
    }

    [Fact]
    public void WorkPostedFromAnotherThreadRunsAtTheStartOfTheNextFrame()
    {
        var engine = Fixture.NewEngine();
        var ran = new List<(int Frame, bool Main)>();
        engine.Steps(1);
        var post = Task.Run(() => engine.MainThread.Enqueue(() => ran.Add((engine.Time.frameCount, engine.MainThread.IsMainThread))), TestContext.Current.CancellationToken);
        Assert.True(SpinWait.SpinUntil(() => post.IsCompleted, TimeSpan.FromMinutes(1)), "the post never finished");
        Assert.Empty(ran);

        engine.Steps(2);
        // Two frames were stepped but one entry is expected: the work runs in frame 2 and is not
        // repeated in frame 3.
        Assert.Equal([(2, true)], ran);
    }

    [Fact]
    public void CancelledWaitEndsCancelledAndAThrowingConditionFaults()
    {
        var engine = Fixture.NewEngine();
        using var cts = new CancellationTokenSource();
        var cancelled = engine.Async.Seconds(10f, cts.Token);
        var faulted = engine.Async.Until(() => throw new InvalidOperationException("bad"), TestContext.Current.CancellationToken);
        // Ten seconds would take 600 frames, so a wait that ends within the next two was ended by
        // the token.
        cts.Cancel();
        engine.Steps(2);
        Assert.True(cancelled.IsCanceled);
        // A faulted task wraps what was thrown in an AggregateException, hence the look at the
        // inner one.
        Assert.IsType<InvalidOperationException>(faulted.Exception?.InnerException);
    }
}
