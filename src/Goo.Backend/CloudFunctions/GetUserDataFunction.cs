using Goo.Backend.Http;
using Goo.Backend.Settings;
using Goo.Backend.Storage;
using Goo.Backend.Wallet;

namespace Goo.Backend.CloudFunctions;

// Completes the wallet login: exchanges the client's code at the provider with the secret only the
// backend holds, reads the wallet's user info and remembers the wallet for the player.
internal sealed class GetUserDataFunction(WalletProvider provider, IBackendStore store, BackendSettings settings) : ICloudFunction
{
    public string Name => "getUserData";

    public async Task<FunctionResult> RunAsync(CloudFunctionCall call)
    {
        var clientId = call.RequireString("client_id");
        var exchange = new TokenExchange(call.RequireString("grant_type"), call.RequireString("code"), call.RequireString("redirect_uri"),
            clientId, settings.WalletClient.ClientId == clientId ? settings.WalletClient.ClientSecret : null,
            call.RequireString("code_verifier"));
        var token = await provider.ExchangeCodeAsync(exchange);
        var user = token.AccessToken is null ? null : await provider.FindUserAsync(token.AccessToken);
        if (user is null)
        {
            // A failure, not a success envelope: the client takes any successful run as a linked wallet.
            throw RequestException.BadRequest("FunctionFailed", "The wallet login could not be completed: " + token.Description);
        }

        await store.LinkWalletAsync(call.PlayerId, user);
        return new UserDataResponse(Name, true, new UserData(user.Email, user.GamerTag));
    }
}
