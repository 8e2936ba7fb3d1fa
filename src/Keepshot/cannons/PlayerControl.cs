using System.Numerics;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// An on-screen joystick: a touch or drag inside its base sets a direction, and every frame it turns
/// its cannon so that the cannon's firing direction points along it. The last heading stays after release.
/// </summary>
public sealed class PlayerControl : Component, IPointerDownHandler, IPointerEnterHandler, IDragHandler
{
    /// <summary>How far the knob travels from its anchor, as a share of the base's size.</summary>
    public const float KnobTravel = 0.25f;

    [NotCloned] public InterfaceImage? backgroundImg;
    [NotCloned] public InterfaceImage? joystickImg;
    public Vector3 inputVector;
    public int playerToControlID = 1;
    public SceneObject? playerToControl;
    public float xOffset = 1f;
    public float yOffset = -1f;
    public bool hasMoved;

    protected override void OnFirstFrame() => FindImages();

    private void FindImages()
    {
        backgroundImg ??= GetComponent<InterfaceImage>();
        if (joystickImg == null && Transform.ChildCount > 0)
            joystickImg = Transform.GetChild(0).SceneObject.GetComponent<InterfaceImage>();
    }

    public void OnPointerDown(PointerEventData e) => InputStep(e.Position, e.PressEventCamera);
    public void OnDrag(PointerEventData e) => InputStep(e.Position, e.PressEventCamera);

    /// <summary>
    /// A finger sliding in steers as a drag would. A mouse only hovering over the stick must not: a desktop
    /// pointer steers only while its button is held (touches are always pressed while they move).
    /// </summary>
    public void OnPointerEnter(PointerEventData e)
    {
        if (!Game.App.IsEditor && e.IsPressed) InputStep(e.Position, e.PressEventCamera);
    }

    private void InputStep(Vector2 screenPoint, Camera? camera)
    {
        FindImages();
        hasMoved = true;
        var rect = backgroundImg!.GetComponent<RectTransform>()!;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local)) return;
        float w = rect.Rect.W, h = rect.Rect.H;
        if (w <= 0 || h <= 0) return;
        var v = new Vector3(local.X / w * 2f + xOffset, local.Y / h * 2f + yOffset, 0);
        SetInput(v);
    }

    /// <summary>Sets the stick as a drag in this direction would (gamepad sticks, keys); length is capped at 1.</summary>
    public void SetDirection(Vector2 direction)
    {
        FindImages();
        hasMoved = true;
        SetInput(new Vector3(direction, 0));
    }

    private void SetInput(Vector3 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return;
        if (v.Length() > 1f) v = Vector3.Normalize(v);
        inputVector = v;
        var rect = backgroundImg!.GetComponent<RectTransform>()!;
        var knob = joystickImg!.GetComponent<RectTransform>()!;
        knob.AnchoredPosition = new Vector2(v.X * rect.Rect.W * KnobTravel, v.Y * rect.Rect.H * KnobTravel);
    }

    protected override void OnUpdate()
    {
        if (!hasMoved || !playerToControl.Exists()) return;
        playerToControl!.Transform.Rotation = MathF.Atan2(inputVector.Y, inputVector.X) * MathUtil.Rad2Deg;
    }

    public void SetPlayerToControl(SceneObject playerObject) => playerToControl = playerObject;

    public float Horizontal() => inputVector.X != 0 ? inputVector.X : Game.Input.GetAxis("Horizontal");
    public float Vertical() => inputVector.Y != 0 ? inputVector.Y : Game.Input.GetAxis("Vertical");
}
