/*
 * Holds one line of text whose changes, typed or set by code, pass through the Value setter. Type
 * and Backspace build the whole new text and assign it; the setter filters it and raises
 * ValueChanged only if the stored text differs. FinishEditing reports the stored text and changes
 * nothing.
 */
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

    /// <summary>The text as shown: masked for passwords.</summary>
    public string DisplayValue => ContentType == TextFieldContent.Password ? new string('*', value.Length) : value;

    internal override void Click() { }

    internal void Type(string text) => Value = value + text;

    internal void Backspace()
    {
        if (value.Length > 0) Value = value[..^1];
    }

    internal void FinishEditing() => EndEdit?.Invoke(value);

    private string Filter(string text)
    {
        // Characters are dropped before the cut and do not use up the limit: for Digits with limit
        // 3, 1a2b34 becomes 1234, then 123. Email and Password get no check of their own.
        var chars = text.Where(c => !char.IsControl(c) && (ContentType != TextFieldContent.Digits || char.IsAsciiDigit(c)));
        var filtered = new string(chars.ToArray());
        return CharacterLimit > 0 && filtered.Length > CharacterLimit ? filtered[..CharacterLimit] : filtered;
    }
}
