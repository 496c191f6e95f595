using KivoSdk;

namespace Morva;

/// <summary>One advert seen by the user, with the network that filled it and what it earned.</summary>
public readonly record struct AdImpression(AdUnitType Type, string Network, string Placement, double Revenue);
