namespace Goo.Platform;

/// <summary>The scene that is open: its build index (−1 for a developer scene) and name.</summary>
public readonly record struct Scene(int buildIndex, string name);
