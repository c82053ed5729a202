using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.State;

namespace Quorrel.Game.Rooms;

/// <summary>
/// The dialog shown when the game cannot reach its services: it says what failed and its only control closes the
/// app. It lives from the login scene until the user is switched and shows over whatever scene is up.
/// </summary>
public sealed class ConnectionLostController : Component
{
    /// <summary>The dialog itself, hidden until a failure shows it.</summary>
    public ScreenObject? canvas;
    /// <summary>The line that says what failed, in words for players.</summary>
    public Text? reasonText;

    public bool IsShown => canvas?.ActiveSelf == true;

    /// <summary>The dialog of the current device, if its login scene made one.</summary>
    public static ConnectionLostController? Current =>
        GameManager.Instance.connectionLost?.GetComponent<ConnectionLostController>();

    protected override void Awake()
    {
        GameManager.Instance.connectionLost = Owner;
        Owner.KeepAcrossLoads();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(GameManager.Instance.connectionLost, Owner)) GameManager.Instance.connectionLost = null;
    }

    public void showDialog() => showDialog(null);

    /// <summary>Shows the dialog on top of everything; the first reason given stays, as later failures follow from it.</summary>
    public void showDialog(string? reason)
    {
        if (canvas is null) return;
        if (!IsShown && reasonText is not null && !string.IsNullOrWhiteSpace(reason)) reasonText.Value = reason;
        Owner.BringToFront();
        // A scene loaded after the failure builds its objects above the dialog; it stays on top of them.
        if (Owner.GetComponent<StayOnTop>() is null) Owner.AddComponent<StayOnTop>();
        canvas.SetActive(true);
    }

    public void closeApp() => Device.Services.TryGet<IDeviceServices>()?.Quit();

    /// <summary>Destroys the dialog at once (switching the user).</summary>
    public void destroy() => Owner.DestroyImmediate();

    /// <summary>Shows the current device's dialog, or logs the failure when the scene has none.</summary>
    public static void Show(string reason)
    {
        Debug.Log("Connection lost: " + reason);
        Current?.showDialog(reason);
    }
}
