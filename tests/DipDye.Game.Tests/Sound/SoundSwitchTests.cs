/*
 * Checks that the sound and music switches act at once, are saved, and come back after a restart
 * or an update. Settings builds a settings screen by hand, and Restart replaces the GameIgniter
 * while keeping the saved store. The model stores the switches as "disabled" while the engine and
 * the screen hold them as "on", so expected values are inverted between the two. Further tests
 * load hand-written documents directly, without a GameIgniter.
 */
using DipDye.Platform;

namespace DipDye.Game.Tests.Sound;

public sealed class SoundSwitchTests : IDisposable
{
    private readonly GameTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private Engine Engine => _world.Engine;

    private UiSettings Settings()
    {
        var go = Engine.Create("UiSettings");
        go.AddComponent<Canvas>();
        // The references are filled in by the callback, as part of AddComponent, so no step is
        // left between adding the screen and having its buttons.
        var s = go.AddComponent<UiSettings>(s =>
        {
            s.VibrationToggle = Engine.Create("Vibration", go.transform).AddComponent<Button>();
            s.SoundToggle = Engine.Create("Sound", go.transform).AddComponent<Button>();
            s.SoundOnImage = Engine.Create("SoundOn", go.transform);
            s.SoundOffImage = Engine.Create("SoundOff", go.transform);
            s.MusicToggle = Engine.Create("Music", go.transform).AddComponent<Button>();
            s.MusicOnImage = Engine.Create("MusicOn", go.transform);
            s.MusicOffImage = Engine.Create("MusicOff", go.transform);
            s.CloseWindowButton = Engine.Create("Close", go.transform).AddComponent<Button>();
        });
        // The screen is handed over closed, so that the test's own Activate opens it.
        s.Deactivate();
        return s;
    }

    /// <summary>The game scene's first object goes and comes again on the same store, as on the next start.</summary>
    private void Restart(string? version = null)
    {
        // Taken before GameHost.Reset and put back after it, so the saved document carries over
        // whatever the reset does to the engine's store.
        var store = Engine.ObscuredPrefs;
        if (GameIgniter.existing is { } old)
        {
            Engine.Destroy(old.gameObject);
            // Gives the destruction a frame to go through before a new GameIgniter is made, so the
            // two do not meet.
            _world.Frames(1);
        }
        GameHost.Reset(Engine);
        Engine.ObscuredPrefs = store;
        if (version is not null)
        {
            // A new release: the stored document names the old version.
            var doc = System.Text.Json.Nodes.JsonNode.Parse(store.GetString(PlayerData.StoreKey))!;
            // Only the version in the document changes. With "0.9.0" stored, the running game sees
            // a save from another release and takes its update path.
            doc["CurrentVersion"] = version;
            store.SetString(PlayerData.StoreKey, doc.ToJsonString());
        }
        // Both switches are forced on before the new GameIgniter exists, so one found off later
        // can only have been set from the saved document and not left over from before.
        Engine.Sound.effectsOn = Engine.Sound.musicOn = true;
        Engine.Create("GameIgniter").AddComponent<GameIgniter>();
    }

    // Switches turned off -> what a restart (same version, or after an update) brings back.
    [Theory]
    [InlineData("sound", false)]
    [InlineData("music", false)]
    [InlineData("sound music", false)]
    [InlineData("sound music vibration", true)]
    public void SwitchesTurnedOffStayOffAfterARestartAndAnUpdateLeavesThemAlone(string off, bool update)
    {
        Engine.Create("GameIgniter").AddComponent<GameIgniter>();
        var settings = Settings();
        settings.Activate();
        foreach (var name in off.Split(' '))
        {
            // Any name other than "sound" and "music" falls to the vibration toggle, so a misspelt
            // row would press that one.
            var toggle = name switch { "sound" => settings.SoundToggle, "music" => settings.MusicToggle, _ => settings.VibrationToggle };
            toggle!.onClick.Invoke();
        }
        // For "sound" alone this gives soundOff true and musicOff false, so the engine must report
        // effects off and music on, the pair (false, true).
        bool soundOff = off.Contains("sound"), musicOff = off.Contains("music");
        // Heard at once, before any restart.
        Assert.Equal((!soundOff, !musicOff), (Engine.Sound.effectsOn, Engine.Sound.musicOn));

        Restart(update ? "0.9.0" : null);

        var m = GameIgniter.existing!.playerData.Model;
        Assert.Equal((soundOff, musicOff), (m.SoundDisabled, m.MusicDisabled));
        // The version change resets vibration only.
        Assert.Equal(off.Contains("vibration") && !update, m.VibrationDisabled);
        Assert.Equal((!soundOff, !musicOff), (Engine.Sound.effectsOn, Engine.Sound.musicOn));
        // A second screen, built after the restart, has to get its state from what was saved; the
        // first one could still hold it from the clicks.
        var again = Settings();
        again.Activate();
        Assert.Equal((!soundOff, !musicOff), (again.isSoundOn, again.isMusicOn));
        // With the check below, this makes sure that exactly one image of each pair is active.
        Assert.Equal((soundOff, musicOff), (again.SoundOffImage!.activeSelf, again.MusicOffImage!.activeSelf));
        Assert.Equal((!soundOff, !musicOff), (again.SoundOnImage!.activeSelf, again.MusicOnImage!.activeSelf));
    }

    // A stored document -> what it reads as; one written before the switches existed reads as both on.
    [Theory]
    [InlineData("", false, false, false)]
    [InlineData(",\"SoundDisabled\":true", true, false, false)]
    [InlineData(",\"MusicDisabled\":true", false, true, false)]
    [InlineData(",\"SoundDisabled\":\"off\"", false, false, true)]
    public void ASaveFromBeforeTheSwitchesLoadsWithSoundOnAndAnUnusableSwitchIsOnWithOneLine(string fields, bool soundOff, bool musicOff, bool fault)
    {
        // The closing brace is left off so that a row can add its fields, each with a leading
        // comma. The empty row closes the document without either switch, as an older save would
        // be.
        const string today = "{\"LevelsPassed\":7,\"CitiesPassed\":1,\"VibrationDisabled\":true,\"CurrentVersion\":\"1.0.0\",\"HasPurchasedNoAds\":false,"
            + "\"MarketData\":{\"Coins\":250,\"unlockedPageCount\":1,\"SelectedCity\":null,\"isMarketSetup\":true},\"cityWillChange\":false";
        Engine.ObscuredPrefs.SetString(PlayerData.StoreKey, today + fields + "}");
        var data = new PlayerData();
        data.LoadData();
        var m = data.Model;
        Assert.Equal((7, 250L, true), (m.LevelsPassed, m.MarketData.Coins, m.VibrationDisabled));
        Assert.Equal((soundOff, musicOff), (m.SoundDisabled, m.MusicDisabled));
        // The text "off" is no boolean, so that switch falls back to sound on and an error names
        // it. The rows with a missing or usable switch must log no such error.
        Assert.Equal(fault, _world.Lines.Any(l => l.Type == LogType.Error && l.Message.Contains("SoundDisabled")));
    }

    [Fact]
    public void TheBootAppliesTheSavedSwitchesBeforeTheGameSceneLoadsThePlayer()
    {
        Engine.ObscuredPrefs.SetString(PlayerData.StoreKey, "{\"LevelsPassed\":3,\"SoundDisabled\":true,\"MusicDisabled\":false,\"CurrentVersion\":\"1.0.0\"}");
        // No GameIgniter is made in this test, so the switches can only come from the stored
        // document, which this call reads by itself.
        GameSettings.ApplyStoredSoundSwitches(Engine);
        Assert.Equal((false, true), (Engine.Sound.effectsOn, Engine.Sound.musicOn));
    }
}
