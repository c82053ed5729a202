using Quorrel.Game.Board;

namespace Quorrel.Game.Tests.Table;

/// <summary>A board that only records what the table asks of it, for tests of the table's own rules.</summary>
public sealed class RecordingMiniGame : IMiniGame
{
    public List<string> Calls { get; } = [];

    public void setMyTurn() => Calls.Add("setMyTurn");
    public void setOpponentTurn() => Calls.Add("setOpponentTurn");
    public void CheckShot() => Calls.Add("CheckShot");
    public void BotTurn(bool first) => Calls.Add("BotTurn " + first);
}
