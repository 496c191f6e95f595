/*
 * Checks scene loading and the searches for objects and components. The scene tests register
 * builders with the engine, load by number or name and compare a shared Recorder log with the
 * expected callback order. The search tests build a small set of objects with Marker components,
 * some inactive, disabled or destroyed, and compare the names found, order included. Each search
 * runs with and without inactive objects.
 */
namespace DipDye.Platform.Tests.Core;

public class SceneAndFindTests
{
    [Fact]
    public void LoadingASceneDestroysItsObjectsButKeepsSurvivors()
    {
        var engine = Fixture.NewEngine();
        var log = new List<string>();
        engine.Scenes
            .Register(0, "Boot", e =>
            {
                e.Create("BootOnly").Record(log);
                var keeper = e.Create("Keeper");
                keeper.Record(log);
                e.Child("KeeperChild", keeper);
                // Called on the parent alone; the test later finds KeeperChild too, so the
                // children survive with it.
                e.DontDestroyOnLoad(keeper);
            })
            .Register(1, "Game", e => e.Create("GameOnly").Record(log));
        var loaded = new List<string>();
        engine.Scenes.sceneLoaded += s => loaded.Add(s.name);
        engine.Scenes.LoadSceneNow(0);
        engine.Steps(1);
        // Drops the callbacks of the first load and frame, so the log starts at the change of
        // scene.
        log.Clear();

        engine.Scenes.LoadScene(1);
        // LoadScene only asks for the change; the old scene stays active until a frame is stepped.
        Assert.Equal("Boot", engine.Scenes.activeScene.name);
        engine.Steps(2, log);

        // The old scene gets its full Update and LateUpdate before its objects go and the new ones
        // awake in the same frame. Start waits for the next frame, where it comes before the first
        // updates. Keeper has no OnDisable or OnDestroy here.
        Assert.Equal("| BootOnly.Update Keeper.Update BootOnly.LateUpdate Keeper.LateUpdate BootOnly.OnDisable BootOnly.OnDestroy GameOnly.Awake GameOnly.OnEnable"
            + " | GameOnly.Start Keeper.Update GameOnly.Update Keeper.LateUpdate GameOnly.LateUpdate", string.Join(' ', log));
        Assert.Equal(["Boot", "Game"], loaded);
        Assert.Equal("Game", engine.Scenes.activeScene.name);
        Assert.NotNull(engine.Find("KeeperChild"));
        Assert.Null(engine.Find("BootOnly"));
    }

    [Fact]
    public void UnknownSceneIsReportedAndNothingChanges()
    {
        var engine = Fixture.NewEngine();
        var go = engine.Create("Stays");
        engine.Scenes.LoadScene(3);
        engine.Scenes.LoadScene("Nowhere");
        engine.Steps(1);
        // One error for the unknown number and one for the unknown name.
        Assert.Equal(2, engine.Console.ErrorCount);
        Assert.True(go.activeInHierarchy);
    }

    private sealed class Marker : Component
    {
    }

    /// <summary>
    /// InactiveChild is itself active but sits under an inactive parent, and Disabled has its
    /// component switched off; both count as inactive here.
    /// </summary>
    public static TheoryData<bool, string[]> FindCases() => new()
    {
        { false, ["Plain", "Survivor"] },
        { true, ["Plain", "InactiveChild", "Disabled", "Survivor"] },
    };

    [Theory]
    [MemberData(nameof(FindCases))]
    public void FindObjectsOfTypeSkipsInactiveUnlessAsked(bool includeInactive, string[] expected)
    {
        var engine = Fixture.NewEngine();
        var plain = engine.Create("Plain");
        plain.AddComponent<Marker>();
        var hidden = engine.Create("Hidden");
        hidden.SetActive(false);
        engine.Child("InactiveChild", hidden).AddComponent<Marker>();
        engine.Create("Disabled").AddComponent<Marker>().enabled = false;
        engine.Create("Doomed").AddComponent<Marker>();
        // No frame runs after this, so the search must leave out a destroyed object at once, even
        // when inactive ones are asked for.
        engine.Destroy(engine.Find("Doomed"));
        var survivor = engine.Create("Survivor");
        survivor.AddComponent<Marker>();
        engine.DontDestroyOnLoad(survivor);

        Assert.Equal(expected, engine.FindObjectsOfType<Marker>(includeInactive).Select(m => m.name));
        Assert.Equal("Plain", engine.FindObjectOfType<Marker>(includeInactive)!.name);
        Assert.Null(engine.FindObjectOfType<Camera>());
    }

    /// <summary>
    /// Names come parent first, and each child's branch is finished before the next child. Unlike
    /// FindObjectsOfType, this walk returns a disabled component without being asked; it is
    /// inactive objects that the flag governs.
    /// </summary>
    public static TheoryData<bool, string[]> ChildrenCases() => new()
    {
        { false, ["Root", "Shown", "Disabled", "Grandchild"] },
        { true, ["Root", "Shown", "Disabled", "Grandchild", "Hidden", "UnderHidden"] },
    };

    [Theory]
    [MemberData(nameof(ChildrenCases))]
    public void ComponentsInChildrenIntoAListAreTheWalksOwn(bool includeInactive, string[] expected)
    {
        var engine = Fixture.NewEngine();
        var root = engine.Create("Root");
        root.AddComponent<Marker>();
        var shown = engine.Child("Shown", root);
        shown.AddComponent<Marker>();
        engine.Child("Disabled", shown).AddComponent<Marker>().enabled = false;
        engine.Child("Grandchild", shown).AddComponent<Marker>();
        // AddComponent returns the Marker, so the component is destroyed here and not its object.
        engine.Destroy(engine.Child("Doomed", root).AddComponent<Marker>());
        var hidden = engine.Child("Hidden", root);
        hidden.AddComponent<Marker>();
        engine.Child("UnderHidden", hidden).AddComponent<Marker>();
        hidden.SetActive(false);
        // The list starts with an entry so that a walk which added to it, rather than replacing
        // its contents, would give Shown twice.
        var results = new List<Marker> { shown.GetComponent<Marker>()! };

        root.GetComponentsInChildren(results, includeInactive);

        Assert.Equal(expected, results.Select(m => m.name));
        Assert.Equal(root.GetComponentsInChildren<Marker>(includeInactive), results);
    }
}
