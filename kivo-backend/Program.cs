using Kivo.Backend;

var (app, listeners) = BackendHost.Build(args);
await app.StartAsync();
foreach (var (service, _) in listeners)
{
    app.Logger.LogInformation("{Service} on port {Port}", service, BackendHost.PortOf(listeners, service));
}
await app.WaitForShutdownAsync();
