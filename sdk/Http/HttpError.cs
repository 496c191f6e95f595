namespace KivoSdk;

/// <summary>What the server answered: its status (0 when there was no answer) and a message.</summary>
public sealed record HttpError(long StatusCode, string Message);
