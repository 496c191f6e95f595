using DipDye.Testing;

namespace Morva.Tests;

/// <summary>The ads layer keeps what it changes in the SDK's binding of its engine, never in statics.</summary>
public sealed class StaticStateTests
{
    [Fact]
    public void TheAdsLayerKeepsNoStateInStatics() =>
        Assert.Empty(StaticState.MutableMembers(typeof(KivoAds).Assembly));
}
