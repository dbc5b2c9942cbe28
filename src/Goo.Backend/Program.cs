using Goo.Backend.Hosting;

// Standalone: dotnet run --project src/Goo.Backend [--urls http://127.0.0.1:5080]
var (app, _) = BackendApplication.Build(args, embedded: null);
await app.RunAsync();
