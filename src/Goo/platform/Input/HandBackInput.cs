namespace Goo.Platform;

/// <summary>
/// Plays a recorded script to its last event, then hands the pointer and keys back to the player's
/// own device, so a window that played a replay does not go deaf when it ends. The device is read
/// all along, into a state nobody sees, so nothing the player did during the replay arrives late;
/// at the hand-over whatever the script still held is let go.
/// </summary>
public sealed class HandBackInput : IInputSource
{
    private readonly ScriptedInput replay;
    private readonly IInputSource player;
    private readonly InputState unseen = new();
    private bool handedBack;

    public HandBackInput(ScriptedInput replay, IInputSource player)
    {
        this.replay = replay;
        this.player = player;
    }

    public void Poll(InputState state, int frame)
    {
        if (handedBack)
        {
            player.Poll(state, frame);
            return;
        }
        player.Poll(unseen, frame);
        if (frame <= replay.LastFrame)
        {
            replay.Poll(state, frame);
            return;
        }
        handedBack = true;
        state.BeginFrame();
        state.ReleaseHeld();
        Log.Info("replay: ended, input is the player's again");
    }
}
