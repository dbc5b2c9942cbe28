namespace Goo.Platform;

/// <summary>A builder for a kind of object; making from the template runs the builder.</summary>
public sealed class Template
{
    private readonly Func<GameObject> build;

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    public GameObject Make() => build();
}
