/*
 * Pairs a label with an amount for handlers of an earned reward.
 */
namespace Morva;

public sealed record MediationReward(string Label, int Amount);
