/*
 * Holds one immutable flag: whether initialization succeeded.
 */
namespace Morva;

public sealed record MediationSdkConfiguration(bool IsSuccessfullyInitialized);
