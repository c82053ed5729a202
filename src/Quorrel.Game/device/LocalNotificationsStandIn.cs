using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Game.DeviceServices;

/// <summary>
/// Stands in for the phone's local notifications, which a desktop does not have: pending notifications are kept
/// by id, replaced when scheduled again, removed when cancelled, and every change is logged.
/// </summary>
public sealed class LocalNotificationsStandIn : ILocalNotifications
{
    private readonly Dictionary<int, (string Title, string Body, DateTime FireAtUtc)> pending = [];

    public IReadOnlyDictionary<int, (string Title, string Body, DateTime FireAtUtc)> Pending => pending;

    public void Schedule(int id, string title, string body, DateTime fireAtUtc)
    {
        pending[id] = (title, body, fireAtUtc);
        Debug.Log($"Local notification {id} scheduled for {fireAtUtc:u}: {title}");
    }

    public void Cancel(int id) =>
        Debug.Log(pending.Remove(id) ? $"Local notification {id} cancelled." : $"Local notification {id} cancelled: none was pending.");
}
