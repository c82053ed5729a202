using Quorrel.Engine;
using Quorrel.Game.Board;
using Quorrel.Game.Rooms;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>
/// The configuration screen's way into a friend's private room: type the eight-digit code and join. A code of
/// the wrong length keeps the join button off; a code no open room has says so.
/// </summary>
public sealed class PrivateCodeJoin : Component
{
    public const string NotFoundText = "No open room has this code. Check it, or ask your friend for a new one.";

    public TextField? field;
    public Button? join;
    /// <summary>The hint shown while the code is too short.</summary>
    public ScreenObject? confirmationText;
    public GameConfigrationController? GameConfiguration;
    /// <summary>The message that no room has the typed code.</summary>
    public Text? failedDialog;

    protected override void Awake()
    {
        if (field is not null) field.ValueChanged += _ => onValueChanged();
    }

    protected override void OnEnable()
    {
        if (field is not null) field.Value = "";
        confirmationText?.SetActive(false);
        failedDialog?.Owner.SetActive(false);
        if (join is not null) join.Interactable = false;
    }

    public void onValueChanged()
    {
        var complete = field is not null && field.Value.Length >= MatchProperties.PrivateCodeLength;
        confirmationText?.SetActive(!complete);
        failedDialog?.Owner.SetActive(false);
        if (join is not null) join.Interactable = complete;
    }

    public void JoinByRoomID()
    {
        if (field is null || GameManager.Instance.backendManager is not BackendManager backend) return;
        switch (backend.JoinPrivateRoomByCode(field.Value))
        {
            case BackendManager.PrivateCodeResult.Found:
                GameConfiguration?.startGame();
                break;
            case BackendManager.PrivateCodeResult.Malformed:
                confirmationText?.SetActive(true);
                break;
            default:
                if (failedDialog is not null)
                {
                    failedDialog.Value = NotFoundText;
                    failedDialog.Owner.SetActive(true);
                }
                break;
        }
    }
}
