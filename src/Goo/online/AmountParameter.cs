namespace Goo.Online;

/// <summary>The parameter object of the server functions that take an amount.</summary>
public sealed record AmountParameter(int amount);
