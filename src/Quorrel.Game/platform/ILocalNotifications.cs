namespace Quorrel.Game.Platform;

/// <summary>The device's local notifications, kept by numeric id.</summary>
public interface ILocalNotifications
{
    /// <summary>Schedules a notification; one with the same id is replaced.</summary>
    void Schedule(int id, string title, string body, DateTime fireAtUtc);
    /// <summary>Cancels the pending notification with this id; nothing happens when there is none.</summary>
    void Cancel(int id);
}
