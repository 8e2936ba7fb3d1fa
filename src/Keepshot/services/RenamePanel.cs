using System.Globalization;
using System.Text;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The panel that renames the online account: the name is typed into its field (letters, digits, spaces,
/// '-', '_' and '.', up to <see cref="MaxLength"/>), Backspace takes the last character back, Enter on the
/// field or Save asks the game service, Cancel or going back closes it. The service's answer is shown on
/// the panel; a name taken closes it.
/// </summary>
public sealed class RenamePanel : Component
{
    public const int MaxLength = 20;
    public const string HintText = "Letters, digits, spaces, - _ and . (up to 20)";
    public const string SavingText = "Saving…";
    public const string EmptyText = "Type a name first.";

    public TextLabel? fieldText;

    /// <summary>The field's control: Enter saves while it has the focus (or no focus is shown).</summary>
    public Selectable? field;
    public TextLabel? messageText;

    /// <summary>The name as typed so far.</summary>
    public string typed = "";

    public bool isOpen;

    [NotCloned] private bool _saving;
    [NotCloned] private bool _caretShown;

    public void Open()
    {
        typed = Game.Services.GameService?.PlayerName ?? "";
        if (typed.Length > MaxLength) typed = typed[..MaxLength];
        _saving = false;
        isOpen = true;
        Say(HintText);
        SceneObject.SetActive(true);
        GetComponent<Animator>()?.SetBool(PanelFlags.IsOpen, true);
        Game.Input.WantsText = true;
        ShowField();
    }

    public void Close()
    {
        isOpen = false;
        Game.Input.WantsText = false;
        GetComponent<Animator>()?.SetBool(PanelFlags.IsOpen, false);
    }

    public void Save()
    {
        if (!isOpen || _saving) return;
        string name = typed.Trim();
        var service = Game.Services.GameService;
        if (name.Length == 0)
        {
            Say(EmptyText);
            return;
        }
        if (service == null || !service.CanRename)
        {
            Say("Sign in to the online boards first.");
            return;
        }
        _saving = true;
        Say(SavingText);
        service.Rename(name, OnAnswer);
    }

    private void OnAnswer(bool taken, string sentence)
    {
        // The menu may have been left while the server answered.
        if (!this.Exists()) return;
        _saving = false;
        Say(sentence);
        if (taken) Close();
    }

    protected override void OnUpdate()
    {
        if (!isOpen) return;
        bool changed = false;
        string text = Game.Input.TypedText;
        if (text.Length > 0 && !_saving) changed = Take(text, out bool enter) | (enter && EnterSaves());
        if (changed || CaretOn != _caretShown) ShowField();
    }

    protected override void OnDisabled()
    {
        isOpen = false;
        Game.Input.WantsText = false;
    }

    /// <summary>Enter on Save or Cancel is their press; on the field (or before any focus is shown) it saves.</summary>
    private bool EnterSaves()
    {
        var focus = Game.UI.Focus;
        if (focus.IsShown && focus.Focused != null && !ReferenceEquals(focus.Focused, field)) return false;
        Save();
        return true;
    }

    /// <summary>Adds the characters a name may hold, erases where asked; anything else (controls, markup, symbols) is left out.</summary>
    private bool Take(string text, out bool enter)
    {
        enter = false;
        var kept = new StringBuilder(typed);
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == InputSystem.EraseText[0])
            {
                if (kept.Length > 0) kept.Length = CutLast(kept.ToString());
                continue;
            }
            if (rune.Value == InputSystem.EnterText[0])
            {
                enter = true;
                break;
            }
            if (kept.Length >= MaxLength) continue;
            bool allowed = rune.IsBmp && (char.IsLetterOrDigit((char)rune.Value) || rune.Value is ' ' or '-' or '_' or '.');
            if (allowed) kept.Append((char)rune.Value);
        }
        string result = kept.ToString();
        if (result == typed) return false;
        typed = result;
        return true;
    }

    private static int CutLast(string text)
    {
        int last = 0;
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext()) last = e.ElementIndex;
        return last;
    }

    /// <summary>The caret blinks twice a second while typing is possible.</summary>
    private bool CaretOn => isOpen && !_saving && (long)(Clock.UnscaledTime * 2) % 2 == 0;

    private void ShowField()
    {
        if (fieldText == null) return;
        _caretShown = CaretOn;
        fieldText.Text = typed + (_caretShown ? "|" : " ");
    }

    private void Say(string text)
    {
        if (messageText != null) messageText.Text = text;
    }
}
