using Quorrel.Engine;
using Quorrel.Game.State;

namespace Quorrel.Game.Board;

/// <summary>The long-lived component that talks to the outside services; this part makes and reads the rooms' bot move lists.</summary>
public sealed partial class BackendManager : Component
{
    /// <summary>A new bot move list for a room this device creates, drawn with the device's random source.</summary>
    public string generateBotMoves() =>
        BotMoveList.Generate(Device.Random, GameManager.Instance.playerTime).ToText();

    /// <summary>
    /// Replaces the game state's bot lists with those of a joined room. A malformed list is replaced by the fixed
    /// fallback, so every device of the room, which all read the same text, still plays the bots alike.
    /// </summary>
    public void extractBotMoves(string data)
    {
        if (!BotMoveList.TryParse(data, out var list, out string problem))
            Debug.LogWarning($"The room's bot move list is unusable ({problem}); playing the fixed fallback list.");
        var state = GameManager.Instance;
        state.botDiceValues = [.. list.botDiceValues];
        state.botDelays = [.. list.botDelays];
    }
}
