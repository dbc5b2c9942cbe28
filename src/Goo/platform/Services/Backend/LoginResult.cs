namespace Goo.Platform;

/// <summary>What a login answers; the session ticket stays inside the client.</summary>
public sealed class LoginResult
{
    public LoginResult(string playerId, bool newlyCreated, IReadOnlyDictionary<string, int>? virtualCurrency)
    {
        PlayerId = playerId;
        NewlyCreated = newlyCreated;
        VirtualCurrency = virtualCurrency;
    }

    public string PlayerId { get; }

    public bool NewlyCreated { get; }

    /// <summary>The currency balances by code, when they were asked for.</summary>
    public IReadOnlyDictionary<string, int>? VirtualCurrency { get; }

    /// <summary>The balance of <paramref name="code"/>; a code the result does not carry counts as 0.</summary>
    public int Balance(string code) => VirtualCurrency is not null && VirtualCurrency.TryGetValue(code, out var value) ? value : 0;
}
