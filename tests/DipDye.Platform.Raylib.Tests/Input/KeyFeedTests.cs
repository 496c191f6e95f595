namespace DipDye.Platform.Raylib.Tests.Input;

/// <summary>The window system's keys, in the order they were typed, as the game's frames see them.</summary>
public class KeyFeedTests
{
    private const nuint Shift = 0xFFE1, RightShift = 0xFFE2, Tab = 0xFF09, Return = 0xFF0D, Alt = 0xFFE9, A = 0x61;

    private sealed class Probe : Component
    {
        public readonly List<string> Seen = [];

        protected override void Update()
        {
            var input = engine.Input;
            foreach (var key in new[] { KeyCode.LeftShift, KeyCode.Tab, KeyCode.Return, KeyCode.A })
            {
                if (input.GetKeyDown(key))
                {
                    Seen.Add(input.GetKey(KeyCode.LeftShift) && key != KeyCode.LeftShift ? "shift+" + key : key.ToString());
                }
                if (input.GetKeyUp(key))
                {
                    Seen.Add("up " + key);
                }
            }
        }
    }

    public static TheoryData<string, (nuint, bool)[][], string> Cases => new()
    {
        // Shift let go after its Tab and before the next one: only the first Tab goes back.
        { "shift+Tab then Tab", [[(Shift, true), (Tab, true), (Tab, false), (Shift, false), (Tab, true), (Tab, false)]], "LeftShift shift+Tab up LeftShift up Tab Tab up Tab" },
        { "the same over two frames", [[(Shift, true), (Tab, true), (Tab, false)], [(Shift, false), (Tab, true), (Tab, false)]], "LeftShift shift+Tab up LeftShift up Tab Tab up Tab" },
        // The keyboard's repeat of a held key is not another press.
        { "a held key repeats", [[(A, true), (A, true), (A, true)], [(A, false)]], "A up A" },
        // Alt+Enter is the window's; the game does not see that Enter.
        { "Alt+Enter", [[(Alt, true), (Return, true), (Return, false), (Alt, false), (Return, true), (Return, false)]], "Return up Return" },
        // Either hand's Shift is the one Shift: it is up only when both are.
        { "both shifts", [[(Shift, true), (RightShift, true)], [(Shift, false), (Tab, true), (Tab, false)], [(RightShift, false)]], "LeftShift shift+Tab up LeftShift up Tab" },
        // A key that went down before the window had the keyboard is not let go in the game.
        { "a release without its press", [[(A, false), (Tab, true), (Tab, false)]], "Tab up Tab" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void KeysReachTheGameInTheOrderTheyWereTyped(string what, (nuint, bool)[][] frames, string seen)
    {
        var engine = new Engine(new EngineOptions { Headless = true, ScreenWidth = 540, ScreenHeight = 960 });
        var probe = engine.Create("probe").AddComponent<Probe>();
        var feed = new KeyFeed(engine);
        foreach (var frame in frames)
        {
            feed.Feed([.. frame.Select(k => (k.Item1, k.Item2))], focused: true);
            engine.Step(1 / 60.0);
        }
        for (int i = 0; i < 6; i++)
        {
            engine.Step(1 / 60.0);
        }
        Assert.True(seen == string.Join(' ', probe.Seen), what + ": " + string.Join(' ', probe.Seen));
    }

    [Fact]
    public void KeysTypedWhileTheWindowHasNotTheKeyboardAreNotTheGames()
    {
        var engine = new Engine(new EngineOptions { Headless = true, ScreenWidth = 540, ScreenHeight = 960 });
        var probe = engine.Create("probe").AddComponent<Probe>();
        var feed = new KeyFeed(engine);
        feed.Feed([(Tab, true), (Tab, false)], focused: false);
        engine.Step(1 / 60.0);
        feed.Feed([(Shift, true)], focused: true);
        engine.Step(1 / 60.0);
        feed.ReleaseAll();
        engine.Step(1 / 60.0);
        Assert.Equal("LeftShift up LeftShift", string.Join(' ', probe.Seen));
    }
}
