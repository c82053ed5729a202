using System.Globalization;

namespace Quorrel.Engine;

public enum TextFieldContent
{
    Standard,
    Email,
    Password,
    Digits,
}

/// <summary>A one-line text input; keyboard text goes into it while it has the focus.</summary>
public sealed class TextField : Selectable
{
    private string value = "";

    public string Placeholder { get; set; } = "";
    /// <summary>
    /// Zero or less means no limit. A new limit or content type affects the stored text only at the
    /// next assignment.
    /// </summary>
    public int CharacterLimit { get; set; }
    public TextFieldContent ContentType { get; set; } = TextFieldContent.Standard;
    public bool IsFocused { get; internal set; }
    public float FontSize { get; set; } = 40f;

    public event Action<string>? ValueChanged;
    /// <summary>Editing ended (Enter pressed or focus lost), with the final text.</summary>
    public event Action<string>? EndEdit;

    public string Value
    {
        get => value;
        set
        {
            var accepted = Filter(value ?? "");
            // With a limit of 4, typing 5 after 1234 is cut back to 1234, so no event is raised.
            if (accepted == this.value) return;
            this.value = accepted;
            ValueChanged?.Invoke(accepted);
        }
    }

    /// <summary>The text as shown: masked for passwords, one mark for each character as the user sees it.</summary>
    public string DisplayValue =>
        ContentType == TextFieldContent.Password ? new string('*', new StringInfo(value).LengthInTextElements) : value;

    internal override void Click() { }

    internal void Type(string text) => Value = value + text;

    /// <summary>
    /// Removes the last character as the user sees it: a letter with its accents, or an emoji with both halves of
    /// its surrogate pair, never half of one.
    /// </summary>
    internal void Backspace()
    {
        if (value.Length > 0) Value = value[..LastTextElementStart(value)];
    }

    internal void FinishEditing() => EndEdit?.Invoke(value);

    private string Filter(string text)
    {
        var chars = text.Where(c => !char.IsControl(c) && (ContentType != TextFieldContent.Digits || char.IsAsciiDigit(c)));
        var filtered = new string(chars.ToArray());
        return CharacterLimit > 0 && filtered.Length > CharacterLimit ? WholeTextElements(filtered, CharacterLimit) : filtered;
    }

    // The limit counts UTF-16 units, as the services that store the text do; a character that would straddle it is
    // left out whole.
    private static string WholeTextElements(string text, int limit)
    {
        var end = 0;
        while (end < text.Length)
        {
            var next = end + StringInfo.GetNextTextElementLength(text, end);
            if (next > limit) break;
            end = next;
        }
        return text[..end];
    }

    private static int LastTextElementStart(string text)
    {
        var start = 0;
        for (var next = 0; next < text.Length; next += StringInfo.GetNextTextElementLength(text, next)) start = next;
        return start;
    }
}
