namespace Kivo.Backend;

/// <summary>A reason the backend cannot start, said in one line, with the exit code that tells it apart.</summary>
public sealed class BackendStartException(string message, int exitCode) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}
