using Goo.Platform;

namespace Goo.Online;

/// <summary>A bare login of the device to the game backend, for scenes that need nothing more.</summary>
public sealed class PlayfabManager : Component
{
    protected override void Start() => Login();

    public void Login()
    {
        if (GameServices.Device is not { } device)
        {
            return;
        }
        GameServices.Backend.LoginWithCustomId(new LoginRequest(device.UniqueId, CreateAccount: true, GetVirtualCurrency: false), OnSuccess, OnError);
    }

    public void OnSuccess(LoginResult result) => Log.Info("Successfull login");

    public void OnError(BackendError error) => Log.Warning(error.ErrorReport);
}
