namespace Goo.Online;

/// <summary>The player record kept in the realtime database: the linked wallet's gamer tag and e-mail.</summary>
public sealed record User(string GamerTag, string Email);
