namespace Goo.Online;

/// <summary>The parameter object of "addPoint": the sats, and the id under which the backend pays them once.</summary>
public sealed record CreditParameter(int amount, string creditId);
