using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// Refreshes the collection's select buttons once, on its first frame. Select buttons read the store when
/// they are created, before the standard looks are owned on a fresh store; put this after every look's
/// unlock components, so the standard looks' buttons are usable from the first visit.
/// </summary>
public sealed class RefreshSelectButtonsOnStart : Component
{
    protected override void OnFirstFrame() => Scene.FindFirst<UnlockableChecker>()?.CheckAllSelectButtons();
}
