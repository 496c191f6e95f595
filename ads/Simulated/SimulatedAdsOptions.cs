namespace Morva;

/// <summary>
/// How the simulated mediation SDK behaves: its timings and which answers it gets wrong. Set in code, or from
/// the DIPDYE_ADS environment variable, a comma list of fail-load, fail-show, never-answer, hang-show, fast.
/// </summary>
public sealed class SimulatedAdsOptions
{
    public const string EnvironmentVariable = "DIPDYE_ADS";

    /// <summary>Every load answers "no fill".</summary>
    public bool FailLoads { get; set; }

    /// <summary>Loads work, every show answers with a display failure.</summary>
    public bool FailShows { get; set; }

    /// <summary>The SDK never answers anything, not even its own start.</summary>
    public bool NeverAnswer { get; set; }

    /// <summary>Loads work, show requests are swallowed without an answer.</summary>
    public bool HangShows { get; set; }

    public float InitSeconds { get; set; } = 0.2f;

    public float LoadSeconds { get; set; } = 0.5f;

    /// <summary>Between a show request and the advert being on screen.</summary>
    public float ShowSeconds { get; set; } = 0.1f;

    /// <summary>How long the interstitial holds its close button back.</summary>
    public float InterstitialCloseAfterSeconds { get; set; } = 3f;

    /// <summary>How long the rewarded video runs before it pays out.</summary>
    public float RewardedSeconds { get; set; } = 5f;

    /// <summary>
    /// After the payout the video waits for its close button, as real ones do; with a value it closes itself
    /// that long after paying (a hurried mode for showcases).
    /// </summary>
    public float? RewardedAutoCloseSeconds { get; set; }

    /// <summary>What a watched video pays: the reward's label and amount.</summary>
    public string RewardLabel { get; set; } = "coins";

    public int RewardAmount { get; set; } = 1;

    /// <summary>Reads the switches of <see cref="EnvironmentVariable"/>; unknown words are returned to be reported.</summary>
    public static (SimulatedAdsOptions Options, IReadOnlyList<string> Unknown) Parse(string? text)
    {
        var options = new SimulatedAdsOptions();
        var unknown = new List<string>();
        foreach (var raw in (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            switch (raw.ToLowerInvariant())
            {
                case "fail-load":
                    options.FailLoads = true;
                    break;
                case "fail-show":
                    options.FailShows = true;
                    break;
                case "never-answer":
                    options.NeverAnswer = true;
                    break;
                case "hang-show":
                    options.HangShows = true;
                    break;
                case "fast":
                    options.InterstitialCloseAfterSeconds = 1f;
                    options.RewardedSeconds = 1.5f;
                    options.RewardedAutoCloseSeconds = 0.5f;
                    break;
                case "dummy" or "off" or "on":
                    // Chosen by the wiring, not by the SDK.
                    break;
                default:
                    unknown.Add(raw);
                    break;
            }
        }
        return (options, unknown);
    }
}
