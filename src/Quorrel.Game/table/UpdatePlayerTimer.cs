using Quorrel.Engine;
using Quorrel.Game.State;

namespace Quorrel.Game.Table;

/// <summary>
/// A seat's turn-timer ring: it empties over the turn time, warns once per game when a quarter is left, and on the
/// local seat passes the turn when it runs out. Other seats' rings only show time: their owners end their turns.
/// </summary>
public sealed class UpdatePlayerTimer : Component
{
    private const float WarningFill = 0.25f;

    /// <summary>The ring image; its fill is the time left.</summary>
    public Image? timer { get; set; }
    /// <summary>Entry 0 is the low-time warning.</summary>
    public SoundClip[] audioSources { get; set; } = [];
    public GameGUIController? GUIController { get; set; }
    /// <summary>True on the local player's ring, the ring of seat 0.</summary>
    public bool myTimer { get; set; }

    public float playerTime { get; private set; }
    public bool timeSoundsStarted { get; private set; }
    public bool paused { get; private set; }

    public void Pause()
    {
        paused = true;
        StopWarning();
    }

    public void restartTimer()
    {
        paused = false;
        SetFill(1f);
        StopWarning();
    }

    protected override void OnEnable()
    {
        timer ??= Owner.GetComponent<Image>();
        restartTimer();
    }

    // The ring is hidden when the turn moves on: its warning must not tick into the next player's turn.
    protected override void OnDisable() => restartTimer();

    private void StopWarning()
    {
        if (audioSources.Length > 0) Device.Audio.Stop(audioSources[0]);
    }

    protected override void Update()
    {
        // A notice the player has to read (one they did not ask for) does not cost them their turn.
        if (paused || timer is null || (myTimer && Device.Input.IsNoticeShowing)) return;
        playerTime = GameManager.Instance.playerTime;
        SetFill(timer.FillAmount - Device.Time.DeltaTime / playerTime);
        if (timer.FillAmount < WarningFill && !timeSoundsStarted)
        {
            timeSoundsStarted = true;
            if (audioSources.Length > 0) Device.Audio.Play(audioSources[0]);
        }
        if (timer.FillAmount <= 0f && myTimer) GUIController?.SendFinishTurn();
    }

    private void SetFill(float fill)
    {
        if (timer is not null) timer.FillAmount = Math.Clamp(fill, 0f, 1f);
    }
}
