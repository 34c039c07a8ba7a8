using System.Data.Common;
using Brood.Server;

WebApplication app;
try
{
    app = await ServerApp.BuildAsync(args);
}
catch (Exception e) when (e is DbException or IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException
                              or System.Net.Sockets.SocketException or TimeoutException)
{
    // Said plainly, without the stack: a database that does not answer or a folder that can't be written is the
    // operator's to fix. Drivers' messages name the host and the database, never the password.
    string what = e is DbException or System.Net.Sockets.SocketException or TimeoutException ? "the database does not answer: " : "";
    Console.Error.WriteLine($"Brood.Server can't start: {what}{e.GetBaseException().Message}");
    return 1;
}
await app.RunAsync();
return 0;
