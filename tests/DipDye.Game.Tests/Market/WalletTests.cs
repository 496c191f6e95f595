namespace DipDye.Game.Tests;

public sealed class WalletTests
{
    // coins, amount → coins after: additions stop at the top of the purse, spending stops at nothing.
    [Theory]
    [InlineData(0L, 5L, 5L)]
    [InlineData(10L, -3L, 7L)]
    [InlineData(3L, -10L, 0L)]
    [InlineData(Wallet.Max - 1, 5L, Wallet.Max)]
    [InlineData(Wallet.Max - 5, 5L, Wallet.Max)]
    [InlineData(5L, long.MaxValue, Wallet.Max)]
    [InlineData(5L, long.MinValue, 0L)]
    [InlineData(-5L, 2L, 2L)]
    [InlineData(long.MaxValue, -1L, Wallet.Max - 1)]
    public void CoinsStayWithinNothingAndAFullPurse(long coins, long amount, long after)
    {
        Assert.Equal(after, Wallet.Add(coins, amount));
    }
}
