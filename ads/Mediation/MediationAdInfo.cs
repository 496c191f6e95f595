namespace Morva;

/// <summary>What the SDK knows about one advert: its unit, placement, the network that filled it and its revenue.</summary>
public sealed record MediationAdInfo(string AdUnitId, string Placement, string NetworkName, double Revenue);
