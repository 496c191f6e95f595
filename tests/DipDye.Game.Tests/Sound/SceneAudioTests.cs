/*
 * Follows the game scene's music and advert sounds while adverts open, close, fail or never
 * answer. The constructor binds the ads layer to a test world with ScreenAds as its manager, then
 * adds the GameSceneAudio under test. Show starts an advert, and a test ends it through ScreenAds
 * or lets the answer time run out. Sound.loops tells what is playing now, and Sound.recording what
 * has happened so far.
 */
using DipDye.Platform;
using KivoSdk;
using Morva;

namespace DipDye.Game.Tests.Sound;

/// <summary>The game scene's music and the advert sounds, with adverts that stay up until the test ends them.</summary>
public sealed class SceneAudioTests : IDisposable
{
    private readonly GameTestWorld _world = new();
    private readonly ScreenAds _ads;
    private readonly GameSceneAudio _audio;

    public SceneAudioTests()
    {
        var e = _world.Engine;
        KivoRuntime.Bind(e);
        // Has to be set before Initialize, since the cast below expects the manager to be the
        // ScreenAds this factory makes.
        KivoAds.ManagerFactory = go => go.AddComponent<ScreenAds>();
        KivoAds.Initialize();
        _ads = (ScreenAds)KivoAds.Manager!;
        _audio = e.Create("Game Audio").AddComponent<GameSceneAudio>();
        _world.Frames(2);
    }

    public void Dispose()
    {
        // The factory and the runtime binding are static and outlive this object. Left in place,
        // they would tie the next test to a world that has been disposed.
        KivoAds.ManagerFactory = null;
        KivoRuntime.Reset();
        _world.Dispose();
    }

    private SoundService Sound => _world.Engine.Sound;

    private List<string> Played() => [.. Sound.recording!.Played];

    private void Show(string kind)
    {
        if (kind == "interstitial")
        {
            KivoAds.ShowInterstitial(ignoreConditions: true);
        }
        else
        {
            KivoAds.ShowRewardedVideo(_ => { }, "hint");
        }
        // Half a second, at the 60 frames a second that the timeout below is also counted with.
        _world.Frames(30);
    }

    [Fact]
    public void TheMusicLoopsQuietlyFromTheStartOfTheScene()
    {
        var loop = Assert.Single(Sound.loops);
        // The duck is kept apart from the volume and is 1 while no advert is up, so ducking never
        // has to overwrite the music level.
        Assert.Equal((GameSounds.GameMusic, GameSceneAudio.MusicLevel, 1f), (loop.clip, loop.volume, loop.duck));
        Assert.Same(loop, _audio.music);
    }

    // How an advert goes -> the advert sounds heard, and the music while it is up and after.
    [Theory]
    [InlineData("interstitial", "closes", "AdvertOpen AdvertClose", "ducked")]
    [InlineData("interstitial", "never answers", "AdvertOpen", "ducked")]
    [InlineData("rewarded", "closes", "AdvertOpen AdvertClose", "stopped")]
    [InlineData("rewarded", "fails to show", "AdvertOpen", "stopped")]
    public void AnAdvertDucksOrStopsTheMusicWhileItIsUpAndTheMusicComesBack(string kind, string ending, string sounds, string during)
    {
        Sound.recording!.Clear();
        Show(kind);
        if (during == "ducked")
        {
            var loop = Assert.Single(Sound.loops);
            Assert.Equal(GameSceneAudio.DuckLevel, loop.duck);
        }
        else
        {
            // A rewarded video ends the loop itself, where an interstitial only lowers it, so the
            // recording must hold a LoopStop for the music.
            Assert.Empty(Sound.loops);
            Assert.Contains(Sound.recording.Cues, c => c.Action == SoundAction.LoopStop && c.Clip == GameSounds.GameMusic);
        }

        switch (ending)
        {
            case "closes":
                _ads.Close(kind);
                break;
            case "fails to show":
                _ads.Fail();
                break;
            // The "never answers" row lands here. The ten extra frames carry the clock past the
            // limit instead of just up to it.
            default:
                // Nothing comes back; the ads layer stops waiting after its answer time.
                _world.Frames((int)(KivoAds.AnswerTimeoutSeconds * 60) + 10);
                break;
        }
        _world.Frames(60);

        // AdvertClose belongs to an advert that was really closed; after a timeout or a failure
        // only AdvertOpen has been heard.
        Assert.Equal(sounds.Split(' ').Select(s => "Sounds/" + s), Played());
        var back = Assert.Single(Sound.loops);
        Assert.Equal((1f, GameSceneAudio.MusicLevel), (back.duck, back.volume));
        // Where the music was stopped, the field must name the loop that runs now and not the one
        // that ended.
        Assert.Same(back, _audio.music);
    }

    [Fact]
    public void ARewardedVideoThatPaysBeforeItClosesKeepsTheMusicOffUntilItCloses()
    {
        Show("rewarded");
        _ads.Displayed();
        // Pay sets the result without raising RewardedHidden. Two seconds of silence afterwards
        // show that the music waits for the video to leave the screen, not for the reward.
        _ads.Pay();
        _world.Frames(120);
        Assert.Empty(Sound.loops);

        _ads.Close("rewarded");
        _world.Frames(60);
        Assert.Single(Sound.loops);
        // The recording is not cleared in this test, so only its last two sounds are compared.
        Assert.Equal(["Sounds/AdvertOpen", "Sounds/AdvertClose"], Played().TakeLast(2));
    }

    [Fact]
    public void TheMusicStopsWithTheScene()
    {
        _world.Engine.Destroy(_audio.gameObject);
        _world.Frames(1);
        Assert.Empty(Sound.loops);
        Assert.Equal(SoundAction.LoopStop, Sound.recording!.Cues[^1].Action);
    }

    /// <summary>Adverts that stay on screen until the test closes them.</summary>
    private sealed class ScreenAds : TestAdManager
    {
        /// <summary>
        /// Set by ShowRewarded. Pay, Fail and closing a rewarded video need it, and throw if no
        /// video was shown before.
        /// </summary>
        private RewardProcess? _video;

        public override void ShowInterstitial(string placement) => InterstitialShowing?.Invoke(new AdInfo(placement));

        public override RewardProcess ShowRewarded(string placement)
        {
            RewardedShowing?.Invoke(new AdInfo(placement));
            // The process goes back without a result, so the game goes on waiting until Close, Pay
            // or Fail sets one.
            _video = new RewardProcess { IsLoaded = true, IsShowed = true };
            return _video;
        }

        /// <summary>
        /// Throws so that a game call through the callback overload fails the test instead of
        /// passing unnoticed.
        /// </summary>
        public override void ShowRewarded(string placement, Action? receivedRewardCallback) =>
            throw new NotSupportedException("the game asks for rewarded videos through their process");

        public void Close(string kind)
        {
            if (kind == "interstitial")
            {
                InterstitialHidden?.Invoke(new AdInfo(""));
                return;
            }
            // The hidden event comes before the result, so its handlers run while an unpaid video
            // still has no result. After Pay, the same Success is merely set again.
            RewardedHidden?.Invoke(new AdInfo("hint"));
            _video!.Result = RewardProcessResult.Success;
        }

        public void Displayed() => RewardedShowed?.Invoke(new AdInfo("hint"));

        /// <summary>The reward arrives while the video is still on screen, as it does before the player closes it.</summary>
        public void Pay() => _video!.Result = RewardProcessResult.Success;

        public void Fail()
        {
            RewardedFailedToShow?.Invoke(new AdErrorInfo(1, "no fill", "hint"));
            _video!.Result = RewardProcessResult.Failed;
        }
    }
}
