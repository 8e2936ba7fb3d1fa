using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// Keyboard and gamepad navigation of the menu: the arrows, Tab and the d-pads move the focus (the play
/// control first), the sticks and WASD keep steering their seats; Escape or B only brings the focus to
/// the quit control, so going back never leaves the game by itself.
/// </summary>
public static class MenuNavigation
{
    public static FocusScope Add(SceneObject menuCanvas)
    {
        var quit = menuCanvas.FindChild("Buttons")?.FindChild("Quit")?.GetComponent<InterfaceButton>();
        var play = menuCanvas.FindChild("Choice")?.FindChild("Play")?.GetComponent<InterfaceButton>();
        var scope = Ui.Navigable(menuCanvas, quit, play);
        scope.BackOnlyFocuses = true;
        scope.StickMoves = false;
        return scope;
    }
}
