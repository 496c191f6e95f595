namespace DipDye.Platform.Tests.Core;

public class DestroyDuringUpdateTests
{
    [Fact]
    public void DestroyedObjectStillAnswersThisFrameAndHearsNothingAfterOnDestroy()
    {
        var engine = Fixture.NewEngine();
        var log = new List<string>();
        var victim = engine.Create("V");
        var victimRecorder = victim.Record(log);
        engine.Child("VC", victim).Record(log);
        bool answered = false;
        engine.Create("K").Record(log, onUpdate: r =>
        {
            if (engine.Time.frameCount != 2)
            {
                return;
            }
            engine.Destroy(victim);
            // Deferred: same frame, the object is still whole.
            answered = victim.isDestroyed && !victim.isDead
                && victim.GetComponent<Recorder>() == victimRecorder
                && victim.transform.childCount == 1;
        });
        engine.Steps(1);
        log.Clear();

        engine.Steps(3, log);

        Assert.True(answered);
        Assert.True(victim.isDead);
        int destroyedAt = log.IndexOf("V.OnDestroy");
        Assert.True(destroyedAt > log.IndexOf("K.LateUpdate"), string.Join(' ', log));
        Assert.DoesNotContain(log.Skip(destroyedAt + 1), l => l.StartsWith('V'));
        Assert.Null(engine.Find("V"));
    }

    [Fact]
    public void ObjectDestroyedDuringUpdateIsNotUpdatedOrHitAgainThatFrame()
    {
        var engine = Fixture.NewEngine();
        var log = new List<string>();
        GameObject? victim = null;
        bool hitAfterDestroy = true;
        engine.Create("K").Record(log, onUpdate: r =>
        {
            r.OnUpdate = null;
            engine.Destroy(victim);
            hitAfterDestroy = engine.Physics.Raycast(new Ray(new(0, 0, -5), System.Numerics.Vector3.UnitZ), out _);
        });
        victim = engine.Create("V");
        victim.Record(log);
        victim.AddComponent<SphereCollider>();
        engine.Steps(1);

        Assert.Equal("K.Awake K.OnEnable V.Awake V.OnEnable K.Start V.Start K.Update K.LateUpdate V.OnDisable V.OnDestroy", string.Join(' ', log));
        Assert.False(hitAfterDestroy);
    }

    private sealed class SelfDestroying : Recorder
    {
        protected internal override void Awake()
        {
            base.Awake();
            engine.Destroy(gameObject);
            Assert.False(engine.Physics.Raycast(new Ray(new(0, 0, -5), System.Numerics.Vector3.UnitZ), out _));
        }
    }

    [Fact]
    public void ObjectThatDestroysItselfInAwakeNeverEnablesOrStarts()
    {
        // The duplicate of a scene singleton removes itself this way; it must not run its Start.
        var engine = Fixture.NewEngine();
        var log = new List<string>();
        var go = engine.Create("D");
        go.AddComponent<SphereCollider>();
        go.AddComponent<SelfDestroying>(r => r.Log = log);
        engine.Steps(2);

        Assert.Equal("D.Awake D.OnDestroy", string.Join(' ', log));
    }

    [Fact]
    public void DeactivatingALaterObjectDuringUpdateSkipsItsUpdateAtOnce()
    {
        var engine = Fixture.NewEngine();
        var log = new List<string>();
        GameObject? later = null;
        engine.Create("A").Record(log, onUpdate: _ => later!.SetActive(false));
        later = engine.Create("B");
        later.Record(log);
        engine.Steps(1);

        Assert.Equal("A.Awake A.OnEnable B.Awake B.OnEnable A.Start B.Start A.Update B.OnDisable A.LateUpdate", string.Join(' ', log));
    }

    [Fact]
    public void DestroyingAComponentLeavesTheObjectAndItsOtherComponents()
    {
        var engine = Fixture.NewEngine();
        var log = new List<string>();
        var go = engine.Create("G");
        var first = go.Record(log);
        var second = go.Record([]);
        engine.Steps(1);
        log.Clear();

        engine.Destroy(first);
        engine.Destroy(first);
        Assert.Same(second, go.GetComponent<Recorder>());
        engine.Steps(2);

        Assert.Equal(["G.OnDisable", "G.OnDestroy"], log);
        Assert.Equal([second], go.components);
        Assert.True(go.activeInHierarchy);
    }

    [Fact]
    public void CallsOnDestroyedObjectsAreQuiet()
    {
        var engine = Fixture.NewEngine();
        var go = engine.Create("G");
        engine.Destroy(go);
        engine.Steps(1);

        go.SetActive(false);
        go.SetActive(true);
        engine.Destroy(go);
        engine.Destroy((GameObject?)null);
        engine.Steps(1);

        Assert.False(go.activeInHierarchy);
        Assert.Equal(0, engine.Console.ErrorCount);
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AnExceptionInGameCodeIsLoggedAndTheFrameGoesOn()
    {
        var engine = Fixture.NewEngine();
        var log = new List<string>();
        engine.Create("T").AddComponent<Thrower>();
        engine.Create("R").Record(log);
        engine.Steps(2);

        Assert.Equal(2, engine.Console.ExceptionCount);
        Assert.Equal(2, log.Count(l => l == "R.Update"));
    }
}
