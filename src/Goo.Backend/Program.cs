using System.Data.Common;
using System.Net.Sockets;
using Goo.Backend.Hosting;

// Standalone: dotnet run --project src/Goo.Backend [--urls http://127.0.0.1:5080]
try
{
    var (app, _) = BackendApplication.Build(args, embedded: null);
    await app.RunAsync();
    return 0;
}
catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException or UnauthorizedAccessException or DbException or SocketException)
{
    // A setting, an address or a database that cannot serve is the operator's to mend: say which, in one line.
    var reason = e.InnerException is { } inner && !e.Message.Contains(inner.Message, StringComparison.Ordinal)
        ? $"{e.Message} ({inner.Message})"
        : e.Message;
    Console.Error.WriteLine($"Goo.Backend: cannot start: {reason}");
    return 1;
}
