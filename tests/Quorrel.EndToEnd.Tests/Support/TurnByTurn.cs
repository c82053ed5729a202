using Quorrel.Engine.Testing;
using Quorrel.Game.State;
using Quorrel.Game.Table;
using Quorrel.Game.Tests.Scenes;

namespace Quorrel.EndToEnd.Tests.Support;

/// <summary>
/// Guests at one table of the real server, played by a test: after every frame each device's board is recorded at
/// each change of turn and compared with the other device's board at the same turn, and each person taps as a
/// player would.
/// </summary>
public sealed class TurnByTurn
{
    private readonly OnlineDevice[] people;
    private readonly int[] lastTurn;

    private TurnByTurn(OnlineDevice[] people, Lockstep lockstep)
    {
        this.people = people;
        Lockstep = lockstep;
        Tables = people.Select(p => p.Table!).ToArray();
        Turns = people.Select(_ => new List<string>()).ToArray();
        lastTurn = people.Select(_ => -1).ToArray();
    }

    public Lockstep Lockstep { get; }
    public GameGUIController[] Tables { get; }
    /// <summary>Each device's board at the start of each turn, in order.</summary>
    public List<string>[] Turns { get; }

    /// <summary>Logs the guests in, sends them through the menu to a public table of that kind and waits for its start.</summary>
    public static TurnByTurn SeatAtPublicTable(OnlineDevice[] people, MyGameType type, MyGameMode mode, float frameTime)
    {
        var lockstep = new Lockstep(new GameTestHost(people.Select(p => p.Device).ToArray()) { FrameTime = frameTime }, people);
        foreach (var person in people) person.LogInToMenu(lockstep);
        foreach (var person in people)
        {
            person.PlayPublic(type, mode);
            lockstep.Settle();
        }
        lockstep.RunUntil(() => people.All(p => p.AtTable), 20, "both tables started");
        return new TurnByTurn(people, lockstep);
    }

    /// <summary>Plays on from now, comparing the boards turn by turn, until every table shows its end window.</summary>
    public void PlayToTheEnd(float maxSeconds, string game)
    {
        Lockstep.Host.AfterFrame = AfterFrame;
        Lockstep.RunUntil(() => Tables.All(t => t.FinishWindowActive), maxSeconds, "the end of " + game);
        Lockstep.Host.AfterFrame = null;
    }

    public void AfterFrame()
    {
        for (var d = 0; d < people.Length; d++)
        {
            var gui = Tables[d];
            if (!gui.FinishWindowActive && gui.currentPlayerIndex != lastTurn[d])
            {
                lastTurn[d] = gui.currentPlayerIndex;
                Turns[d].Add(BoardSnapshot.Of(people[d].Device, gui));
                var k = Turns[d].Count - 1;
                foreach (var other in Turns.Where(t => t != Turns[d] && t.Count > k))
                    Assert.True(other[k] == Turns[d][k], $"turn {k}: {other[k]} but {Turns[d][k]}");
            }
            people[d].Within(() => PersonTaps.Tap(gui));
        }
    }
}
