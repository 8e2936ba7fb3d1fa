using Keepshot.Engine;

namespace Keepshot;

/// <summary>A button of the controls page that shows one binding's key and, pressed, waits for a new one.</summary>
public sealed class KeyBindingButton : Component
{
    /// <summary>The binding's key in the preference store (see <see cref="KeyBindings.All"/>).</summary>
    public string prefKey = "";
    public TextLabel? caption;
    public SettingsMenu? settings;

    /// <summary>Shows the bound key as the player's keyboard layout names it.</summary>
    public void Refresh(bool waiting = false)
    {
        if (caption == null) return;
        caption.Text = waiting ? "Press a key…" : Game.Input.NameOf(KeyBindings.Read(Game, prefKey));
    }

    /// <summary>Bound to the button's click.</summary>
    public void StartCapture() => settings?.BeginCapture(this);
}
