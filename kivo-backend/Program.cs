/*
 * Builds the host, starts it, logs the listeners' ports and waits for shutdown; a start failure
 * caught here becomes one message on standard error and an exit code.
 */
using Kivo.Backend;

WebApplication app;
IReadOnlyDictionary<BackendService, Microsoft.AspNetCore.Server.Kestrel.Core.ListenOptions> listeners;
try
{
    (app, listeners) = BackendHost.Build(args);
}
catch (BackendStartException ex)
{
    Console.Error.WriteLine(ex.Message);
    return ex.ExitCode;
}
try
{
    await app.StartAsync();
}
catch (IOException ex)
{
    // Most often another backend already holds the ports.
    Console.Error.WriteLine("kivo-backend: cannot start: " + ex.Message);
    return ExitCodes.CannotStart;
}
// Reached only once StartAsync has succeeded, so a failed start logs no ports.
foreach (var (service, _) in listeners)
{
    app.Logger.LogInformation("{Service} on port {Port}", service, BackendHost.PortOf(listeners, service));
}
await app.WaitForShutdownAsync();
return ExitCodes.Clean;
