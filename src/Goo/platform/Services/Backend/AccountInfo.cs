namespace Goo.Platform;

/// <summary>The logged-in player's account; <see cref="DisplayName"/> is empty while they have none.</summary>
public sealed record AccountInfo(string PlayerId, string DisplayName);
