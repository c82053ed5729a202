namespace Quorrel.Game.Platform.InProcess;

/// <summary>The relay's side of one connected room-service client: its identity, application and seat.</summary>
internal sealed class RelayClient(InProcessRoomService service, string accountId, RelayApplication application)
{
    public InProcessRoomService Service { get; } = service;
    /// <summary>The authenticated account: the member's nickname and user id in every room.</summary>
    public string AccountId { get; } = accountId;
    public RelayApplication Application { get; } = application;
    public RelayRoom? Room { get; set; }
    public int ActorNumber { get; set; }
    public bool Connected { get; set; } = true;
}
