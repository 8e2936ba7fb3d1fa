using Keepshot.Engine;

namespace Keepshot;

/// <summary>Runs its action list once, on the object's first frame (the start of a scene for an object built with it).</summary>
public sealed class ActionsOnFirstFrame : Component
{
    public ActionList onFirstFrame = new();

    protected override void OnFirstFrame() => onFirstFrame.Invoke(Log);
}
