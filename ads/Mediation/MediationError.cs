/*
 * Pairs a code with a message for handlers of failed loads and displays.
 */
namespace Morva;

public sealed record MediationError(int Code, string Message);
