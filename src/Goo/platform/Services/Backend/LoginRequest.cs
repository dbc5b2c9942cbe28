namespace Goo.Platform;

/// <summary>A login by custom id; <see cref="GetVirtualCurrency"/> asks for the currency balances in the result.</summary>
public sealed record LoginRequest(string CustomId, bool CreateAccount, bool GetVirtualCurrency);
