using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests;

/// <summary>Small navigation scenes and the key, pad and pointer presses the navigation tests use.</summary>
internal static class NavKit
{
    public const long Pad = 7;

    /// <summary>A 1920×1080 host (canvas scale 1) whose scene is a canvas with a focus scope, filled by the builder.</summary>
    public static HeadlessHost Host(Action<SceneObject> build)
    {
        var host = new HeadlessHost();
        host.Load(scene =>
        {
            var canvas = UiKit.AddCanvas(scene).SceneObject;
            canvas.AddComponent<FocusScope>();
            build(canvas);
        });
        host.Step();
        return host;
    }

    /// <summary>A button placed by its bottom-left corner; its clicks are counted into the dictionary under its name.</summary>
    public static InterfaceButton Button(SceneObject parent, string name, float x, float y, float w = 100, float h = 100, Dictionary<string, int>? clicks = null)
    {
        var b = UiKit.Box(parent, name, x, y, w, h).SceneObject.AddComponent<InterfaceButton>();
        if (clicks != null)
        {
            clicks[name] = 0;
            b.OnClick.Add(() => clicks[name]++, name);
        }
        return b;
    }

    public static void Press(HeadlessHost host, Key key, Key? held = null)
    {
        if (held is { } h) host.Input.QueueKey(h, true);
        host.Input.QueueKey(key, true);
        host.Input.QueueKey(key, false);
        host.Step();
        if (held is { } h2)
        {
            host.Input.QueueKey(h2, false);
            host.Step();
        }
    }

    public static void PressPad(HeadlessHost host, GamepadButton button)
    {
        host.Input.QueueGamepadButton(Pad, button, true);
        host.Step();
        host.Input.QueueGamepadButton(Pad, button, false);
        host.Step();
    }

    public static void AddPad(HeadlessHost host)
    {
        host.Input.QueueGamepadAdded(Pad, "pad");
        host.Step();
    }

    public static void Click(HeadlessHost host, float x, float y)
    {
        host.Input.QueuePointer(-1, PointerPhase.Down, x, y, PointerKind.Mouse);
        host.Input.QueuePointer(-1, PointerPhase.Up, x, y, PointerKind.Mouse);
        host.Step();
    }

    public static string? FocusedName(HeadlessHost host) => host.Game.UI.Focus.Focused?.SceneObject.Name;

    public static Vector2 Middle(Selectable s)
    {
        var r = s.GetComponent<RectTransform>()!.GetScreenRect();
        return new Vector2(r.X + r.W / 2, r.Y + r.H / 2);
    }
}
