using Kivo.Backend;

var (app, listeners) = BackendHost.Build(args);
try
{
    await app.StartAsync();
}
catch (IOException ex)
{
    // Most often another backend already holds the ports.
    Console.Error.WriteLine("kivo-backend: cannot start: " + ex.Message);
    return 1;
}
foreach (var (service, _) in listeners)
{
    app.Logger.LogInformation("{Service} on port {Port}", service, BackendHost.PortOf(listeners, service));
}
await app.WaitForShutdownAsync();
return 0;
