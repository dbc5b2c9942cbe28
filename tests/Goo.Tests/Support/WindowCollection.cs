namespace Goo.Tests.Support;

[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    // Raylib holds one window per process, and its window and audio device share the library's
    // state: every test that opens either belongs here, so none starts while another is opening.
    public const string Name = "Window";
}
