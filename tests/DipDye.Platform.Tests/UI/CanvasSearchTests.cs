/*
 * Checks that the UI's own list of shown canvases equals a fresh search of the scene, in content
 * and in order. It builds nested, disabled, inactive, kept and destroyed canvases, compares, then
 * changes the scene and compares again, so a list left stale by any of these changes fails.
 */
using DipDye.Platform;

namespace DipDye.Platform.Tests.UI;

public class CanvasSearchTests
{
    [Fact]
    public void TheShownCanvasesAreWhatASearchOfTheSceneFindsInItsOrder()
    {
        var engine = new Engine(new EngineOptions { Headless = true, ScreenWidth = 1080, ScreenHeight = 1920 });
        var kept = engine.Create("Kept");
        var late = engine.Create("Late");
        var holder = engine.Create("Holder");
        var inner = engine.Create("Inner", engine.Create("Plain", holder.transform).transform);
        var off = engine.Create("Off");
        var hidden = engine.Create("Hidden");
        hidden.SetActive(false);
        var doomed = engine.Create("Doomed");
        // Woken in another order than the scene's.
        kept.AddComponent<Canvas>();
        engine.DontDestroyOnLoad(kept);
        engine.Create("Sub", inner.transform).AddComponent<Canvas>();
        inner.AddComponent<Canvas>();
        late.AddComponent<Canvas>();
        off.AddComponent<Canvas>().enabled = false;
        hidden.AddComponent<Canvas>();
        doomed.AddComponent<Canvas>();
        // No frame runs after this, so a destroyed object must be missing from the list at once.
        engine.Destroy(doomed);
        var found = new List<Canvas>();

        engine.UI.FindShownCanvases(found);
        // Parents come before children, and the object kept across loads moves behind the rest.
        Assert.Equal(["Late", "Inner", "Sub", "Kept"], found.Select(c => c.name));
        Assert.Equal(engine.FindObjectsOfType<Canvas>(), found);

        late.transform.SetParent(holder.transform);
        off.GetComponent<Canvas>()!.enabled = true;
        hidden.SetActive(true);
        // Only the component goes; the object Sub stays.
        engine.Destroy(inner.transform.Find("Sub")!.gameObject.GetComponent<Canvas>());
        // The same list is passed again and must be refilled, not added to.
        engine.UI.FindShownCanvases(found);
        Assert.Equal(["Inner", "Late", "Off", "Hidden", "Kept"], found.Select(c => c.name));
        Assert.Equal(engine.FindObjectsOfType<Canvas>(), found);
    }
}
