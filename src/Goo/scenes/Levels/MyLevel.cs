namespace Goo.Scenes;

/// <summary>One of the player's levels as the list shows it; <see cref="Problem"/> says why it cannot be played, when it cannot.</summary>
public sealed record MyLevel(string FileName, string Name, string? Problem);
