namespace Keepshot.Engine;

/// <summary>
/// Visits a canvas's active objects depth first in drawing order (parent before children, siblings
/// in order), laying each out on the way down. The stack is kept between walks, so a walk does not allocate.
/// </summary>
internal sealed class UiWalker
{
    private struct Pending
    {
        public SceneObject Object;
        public UiFrame ParentFrame;
        public float Alpha;
        public bool BlocksRaycasts;
        public bool Interactable;
    }

    private Pending[] _stack = new Pending[64];
    private int _count;
    private SceneObject? _root;
    private System.Numerics.Vector2 _canvasSize;

    /// <summary>Screen pixels per canvas unit of the canvas being walked.</summary>
    public float CanvasScale { get; private set; } = 1f;

    public void Begin(Canvas canvas)
    {
        _count = 0;
        _root = canvas.SceneObject;
        CanvasScale = canvas.ScaleFactor;
        _canvasSize = canvas.Size;
        Push(new Pending { Object = _root, Alpha = 1f, BlocksRaycasts = true, Interactable = true });
    }

    /// <summary>Stops the walk early and lets go of the references it holds.</summary>
    public void End()
    {
        Array.Clear(_stack, 0, _count);
        _count = 0;
        _root = null;
    }

    public bool Next(out UiNode node)
    {
        if (_count == 0)
        {
            _root = null;
            node = default;
            return false;
        }
        var p = _stack[--_count];
        _stack[_count] = default;
        var obj = p.Object;
        var rt = obj.GetComponent<RectTransform>();
        UiFrame frame;
        if (obj == _root) frame = UiFrame.Root(_canvasSize, rt?.Pivot ?? new System.Numerics.Vector2(0.5f, 0.5f));
        else frame = rt == null ? p.ParentFrame : UiFrame.Child(p.ParentFrame, rt, RectTransform.LocalScale2(obj));

        float alpha = p.Alpha;
        bool blocks = p.BlocksRaycasts, interactable = p.Interactable;
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled)
        {
            alpha *= group.ClampedAlpha;
            blocks &= group.BlocksRaycasts;
            interactable &= group.Interactable;
        }

        // Children pushed last-first so they pop in sibling order.
        bool isRoot = obj == _root;
        var t = obj.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            Push(new Pending { Object = child, ParentFrame = frame, Alpha = alpha, BlocksRaycasts = blocks, Interactable = interactable });
        }

        node = new UiNode { Object = obj, Rect = rt, IsElement = rt != null || isRoot, Frame = frame, Alpha = alpha, BlocksRaycasts = blocks, Interactable = interactable };
        return true;
    }

    private void Push(in Pending p)
    {
        if (_count == _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
        _stack[_count++] = p;
    }
}
