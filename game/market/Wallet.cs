namespace DipDye.Game;

/// <summary>
/// The player's coins are 64-bit and every addition saturates, so no sale, doubling or page gift can wrap them
/// round to a negative amount (which the next start would read as a fault and reset).
/// </summary>
public static class Wallet
{
    /// <summary>The most coins a player can hold; far beyond anything the economy pays.</summary>
    public const long Max = 1_000_000_000_000_000_000;

    /// <summary><paramref name="coins"/> plus <paramref name="amount"/>, kept within 0 and <see cref="Max"/>.</summary>
    public static long Add(long coins, long amount)
    {
        coins = Math.Clamp(coins, 0, Max);
        if (amount >= 0)
        {
            return amount > Max - coins ? Max : coins + amount;
        }
        return Math.Max(0, coins + Math.Max(amount, -Max));
    }
}
