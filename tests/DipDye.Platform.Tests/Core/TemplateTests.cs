/*
 * Checks that objects built by a registered template get their Awake when the whole build is done,
 * and not while the factory is still adding parts. Piece takes a snapshot of its surroundings in
 * Awake, so its text tells how much of the object existed by then, and null means Awake has not
 * run. BuildBucket is the common factory: a Bucket root with a Lid child, each with a Piece. The
 * tests instantiate it alone, inside another template, under an inactive parent and after a
 * factory that throws.
 */
namespace DipDye.Platform.Tests.Core;

public class TemplateTests
{
    private sealed class Piece : Component
    {
        public int Colour { get; set; }

        public string? SeenInAwake { get; private set; }

        protected internal override void Awake()
        {
            var child = transform.childCount > 0 ? transform.GetChild(0).gameObject.name : "none";
            var parent = transform.parent?.gameObject.name ?? "none";
            // The search includes this piece itself, so a child's piece is there when more than
            // one is found.
            var childPiece = GetComponentsInChildren<Piece>().Count() > 1 ? "child piece" : "no child piece";
            SeenInAwake = $"colour {Colour}, child {child}, parent {parent}, {childPiece}";
        }
    }

    private static GameObject BuildBucket(Engine engine)
    {
        // Children first, then the root, then the fields: Awake must see the finished object.
        var lid = engine.Create("Lid");
        lid.AddComponent<Piece>().Colour = 2;
        var root = engine.Create("Bucket");
        lid.transform.SetParent(root.transform);
        var piece = root.AddComponent<Piece>();
        // Set after AddComponent has returned; Awake reports 7 and not 0 only because it is held
        // back during the build.
        piece.Colour = 7;
        return root;
    }

    [Fact]
    public void AwakeRunsOnceTheTemplateIsBuiltAndParented()
    {
        var engine = Fixture.NewEngine();
        var rack = engine.Create("Rack");
        engine.Templates.Register("bucket", BuildBucket);

        // The parent is passed in, not set afterwards, because Awake must already see Rack as the
        // parent.
        var bucket = engine.Instantiate("bucket", rack.transform)!;

        Assert.Equal("colour 7, child Lid, parent Rack, child piece", bucket.GetComponent<Piece>()!.SeenInAwake);
        Assert.Equal("colour 2, child none, parent Bucket, no child piece", bucket.transform.Find("Lid")!.gameObject.GetComponent<Piece>()!.SeenInAwake);
        Assert.True(bucket.activeInHierarchy);
    }

    [Fact]
    public void NestedTemplatesAndInactiveParentsWaitForTheOuterBuild()
    {
        var engine = Fixture.NewEngine();
        engine.Templates.Register("bucket", BuildBucket);
        engine.Templates.Register("shelf", e =>
        {
            var shelf = e.Create("Shelf");
            var inner = e.Instantiate("bucket", shelf.transform)!;
            // The end of the inner build must not release Awake, as the outer factory is still
            // running.
            Assert.Null(inner.GetComponent<Piece>()!.SeenInAwake);
            return shelf;
        });
        var hidden = engine.Create("Hidden");
        hidden.SetActive(false);

        var shelf = engine.Instantiate("shelf", hidden.transform)!;
        // The outer build is over now, but the parent is inactive, so Awake keeps waiting.
        Assert.Null(shelf.GetComponentInChildren<Piece>(includeInactive: true)!.SeenInAwake);

        hidden.SetActive(true);
        // Activating the parent runs Awake at once; no frame is stepped in between.
        Assert.Equal("colour 7, child Lid, parent Shelf, child piece", shelf.GetComponentInChildren<Piece>()!.SeenInAwake);
    }

    [Fact]
    public void UnknownTemplateLogsAndGivesNull()
    {
        var engine = Fixture.NewEngine();
        Assert.Null(engine.Instantiate("missing"));
        Assert.Equal(1, engine.Console.ErrorCount);
    }

    [Fact]
    public void AFailingFactoryLeavesNothingBehindAndLaterBuildsWork()
    {
        var engine = Fixture.NewEngine();
        engine.Templates.Register("bucket", BuildBucket);
        engine.Templates.Register("broken", e =>
        {
            e.Create("Half").AddComponent<Piece>();
            // A finished inner build belongs to the failed outer one, so its bucket must go as
            // well.
            e.Instantiate("bucket");
            throw new InvalidOperationException("authoring error");
        });

        Assert.Null(engine.Instantiate("broken"));
        var good = engine.Instantiate("bucket")!;

        Assert.Equal(1, engine.Console.ExceptionCount);
        Assert.Equal([good], engine.Scenes.activeScene.GetRootGameObjects());
        // The good bucket has two pieces, root and lid. Leftovers would raise the count: one from
        // Half and two from the inner bucket.
        Assert.Equal(2, engine.FindObjectsOfType<Piece>(includeInactive: true).Count());
        // Shows that the failed build does not leave later objects with their Awake held back.
        Assert.All(engine.FindObjectsOfType<Piece>(), p => Assert.NotNull(p.SeenInAwake));
    }
}
