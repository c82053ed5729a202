using System.Globalization;
using System.Text;
using Quorrel.Engine;

namespace Quorrel.Game.Board;

/// <summary>
/// The shared bot inputs of a room: dice values and thinking delays, as the text "v,v,...;d,d,..." that the room
/// carries under "bt". Every device reads them at the same counter values, so every device plays the bots alike.
/// </summary>
public sealed class BotMoveList
{
    public const int GeneratedLength = 100;

    public BotMoveList(IReadOnlyList<int> botDiceValues, IReadOnlyList<float> botDelays)
    {
        if (botDelays.Count == 0 || botDiceValues.Count != botDelays.Count)
            throw new ArgumentException("A bot move list needs as many dice values as delays, at least one.");
        this.botDiceValues = botDiceValues.ToArray();
        this.botDelays = botDelays.ToArray();
    }

    public int[] botDiceValues { get; }

    public float[] botDelays { get; }

    /// <summary>Used when a table with bots starts without a list: fixed, so every device still plays alike.</summary>
    public static BotMoveList Fallback { get; } = Generate(new SeededRandom(20260101), 20f);

    /// <summary>Entry (counter + 1) modulo the number of delays, the same index for both lists.</summary>
    public int DiceValueAt(int counter) => botDiceValues[IndexAt(counter)];

    public float DelayAt(int counter) => botDelays[IndexAt(counter)];

    /// <summary>The index rule: every read at counter c takes entry (c + 1) modulo the number of delays.</summary>
    public int IndexAt(int counter) => (int)(((uint)counter + 1u) % (uint)botDelays.Length);

    /// <summary>100 values from 1 to 6 and 100 delays between max(turn / 10, 1.5) and turn × 0.125 seconds.</summary>
    public static BotMoveList Generate(IRandomSource random, float playerTime)
    {
        var values = new int[GeneratedLength];
        var delays = new float[GeneratedLength];
        Refill(random, playerTime, values, delays);
        return new BotMoveList(values, delays);
    }

    /// <summary>Draws new values into this list in place; a bench replays many games without allocating.</summary>
    public void Regenerate(IRandomSource random, float playerTime) => Refill(random, playerTime, botDiceValues, botDelays);

    private static void Refill(IRandomSource random, float playerTime, int[] values, float[] delays)
    {
        float low = Math.Max(playerTime / 10f, 1.5f);
        float high = playerTime * 0.125f;
        for (int k = 0; k < values.Length; k++) values[k] = random.Range(1, 7);
        for (int k = 0; k < delays.Length; k++) delays[k] = random.Range(low, high);
    }

    /// <summary>The room text: values joined by ",", then ";", then the delays with a decimal point.</summary>
    public string ToText()
    {
        var text = new StringBuilder(GeneratedLength * 12);
        for (int k = 0; k < botDiceValues.Length; k++)
        {
            if (k > 0) text.Append(',');
            text.Append(botDiceValues[k].ToString(CultureInfo.InvariantCulture));
        }
        text.Append(';');
        for (int k = 0; k < botDelays.Length; k++)
        {
            if (k > 0) text.Append(',');
            text.Append(FormatDelay(botDelays[k]));
        }
        return text.ToString();
    }

    /// <summary>Single precision with up to 7 significant digits, always with a decimal point.</summary>
    private static string FormatDelay(float delay)
    {
        string digits = delay.ToString("G7", CultureInfo.InvariantCulture);
        return digits.Contains('.') ? digits : digits + ".0";
    }

    /// <summary>Parses a room text; <paramref name="error"/> says what is wrong with a malformed one.</summary>
    public static bool TryParse(string? text, out BotMoveList list, out string error)
    {
        list = Fallback;
        if (string.IsNullOrEmpty(text))
        {
            error = "the bot move list is empty";
            return false;
        }
        var halves = text.Split(';');
        if (halves.Length != 2)
        {
            error = "the bot move list needs exactly one ';' between values and delays";
            return false;
        }
        var valueTexts = halves[0].Split(',');
        var delayTexts = halves[1].Split(',');
        if (valueTexts.Length != delayTexts.Length)
        {
            error = $"the bot move list has {valueTexts.Length} values but {delayTexts.Length} delays";
            return false;
        }
        var values = new int[valueTexts.Length];
        var delays = new float[delayTexts.Length];
        for (int k = 0; k < values.Length; k++)
        {
            if (!int.TryParse(valueTexts[k], NumberStyles.None, CultureInfo.InvariantCulture, out values[k])
                || values[k] is < 1 or > 6)
            {
                error = $"bot dice value {k + 1} (\"{valueTexts[k]}\") is not a whole number from 1 to 6";
                return false;
            }
            if (!float.TryParse(delayTexts[k], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out delays[k])
                || !float.IsFinite(delays[k]))
            {
                error = $"bot delay {k + 1} (\"{delayTexts[k]}\") is not a decimal number of seconds";
                return false;
            }
        }
        list = new BotMoveList(values, delays);
        error = "";
        return true;
    }
}
