using Brood.Server;

WebApplication app = await ServerApp.BuildAsync(args);
await app.RunAsync();
