using Quorrel.Engine;
using Quorrel.Game.Rooms;
using Quorrel.Game.Scenes;

namespace Quorrel.Desktop.Online;

/// <summary>
/// The normal start: the login scene shows at once and makes its start-up decision as soon as the clients of the
/// server are registered. A server that cannot start is the connection-lost dialog, saying so.
/// </summary>
internal static class LoginStart
{
    public const string WithoutServerAdvice = "To play against the computer without the server, start the game with --play-offline.";

    public static ServerConnection Open(Device device, Uri? server)
    {
        device.Scenes.LoadScene(GameScenes.LoginSplash);
        return ServerConnection.Open(device, server, _ => { }, reason => ShowFailure(device, reason + " " + WithoutServerAdvice));
    }

    // A failure can come before the login scene, which holds the dialog, has been built: it waits a frame for it.
    private static void ShowFailure(Device device, string reason)
    {
        using var _ = device.Enter();
        if (ConnectionLostController.Current is null && device.Scenes.IsLoadPending) device.Post(() => ShowFailure(device, reason));
        else ConnectionLostController.Show(reason);
    }
}
