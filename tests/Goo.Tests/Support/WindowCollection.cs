namespace Goo.Tests.Support;

[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    // Raylib holds one window per process: every test that opens it belongs here.
    public const string Name = "Window";
}
