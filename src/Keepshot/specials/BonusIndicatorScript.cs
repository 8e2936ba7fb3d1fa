/*
 * Counts a reward's seconds down into a text label. Added time extends what is left and shows
 * label and sprite; the update hides both when the time is spent or paused.
 */
using Keepshot.Engine;

namespace Keepshot;

/// <summary>A countdown marker of a timed reward: seconds left with one decimal; hidden when over or paused.</summary>
public sealed class BonusIndicatorScript : Component
{
    public float timeRemaining;
    [NotCloned] public TextLabel? myTextMesh;
    [NotCloned] public SpriteRenderer? myRenderer;
    public bool isPaused;

    protected override void OnFirstFrame() => FindParts();

    private void FindParts()
    {
        myTextMesh ??= SceneObject.GetComponentInChildren<TextLabel>();
        myRenderer ??= GetComponent<SpriteRenderer>();
    }

    protected override void OnUpdate()
    {
        if (timeRemaining > 0f && !isPaused)
        {
            timeRemaining -= DeltaTime;
            myTextMesh!.SetTenths(timeRemaining);
        }
        else
        {
            myTextMesh!.Enabled = false;
            myRenderer!.Enabled = false;
        }
    }

    public void AddTime(float value)
    {
        // Time may be added before this component's first frame, so the parts are looked up here
        // too; parts already found are kept.
        FindParts();
        timeRemaining += value;
        myTextMesh!.Enabled = true;
        myRenderer!.Enabled = true;
    }

    public void SetPaused(bool value) => isPaused = value;
}
