namespace Morva;

/// <summary>What an advert occurrence was about: its placement and, for a paid-out reward, what was earned.</summary>
public readonly record struct AdInfo
{
    public readonly string placement;
    public readonly bool hasRewardInfo;
    public readonly string? reward;
    public readonly int amount;

    public AdInfo(string placement)
    {
        this.placement = placement ?? "";
        hasRewardInfo = false;
        reward = null;
        amount = 0;
    }

    public AdInfo(string placement, string reward, int amount)
    {
        this.placement = placement ?? "";
        hasRewardInfo = true;
        this.reward = reward;
        this.amount = amount;
    }
}
