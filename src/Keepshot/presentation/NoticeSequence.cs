using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// Shows notices one after another. A notice is asked for by switching its request object on (point a
/// one-time component's canvasToActivate at the request, not at the notice); asked-for notices open in
/// the order of the list, each once the one before it has been closed (its "isOpen" flag went back off).
/// </summary>
public sealed class NoticeSequence : Component
{
    /// <summary>Request i asks for notice i; both arrays have the same length.</summary>
    public SceneObject?[] requests = Array.Empty<SceneObject?>();
    public SceneObject?[] notices = Array.Empty<SceneObject?>();

    /// <summary>Index of the notice now up, or −1.</summary>
    public int showing = -1;

    private bool _showingHasOpened;

    protected override void OnUpdate()
    {
        if (showing >= 0 && !HasClosed(showing)) return;
        showing = -1;
        int count = Math.Min(requests.Length, notices.Length);
        for (int i = 0; i < count; i++)
        {
            var request = requests[i];
            if (request == null || !request.ActiveSelf) continue;
            request.SetActive(false);
            var notice = notices[i];
            if (notice == null) continue;
            notice.SetActive(true);
            showing = i;
            _showingHasOpened = false;
            return;
        }
    }

    /// <summary>A notice counts as closed once its flag is off after having been on, or when it is gone or switched off.</summary>
    private bool HasClosed(int i)
    {
        var notice = notices[i];
        if (notice == null || notice.IsDestroyed || !notice.ActiveInHierarchy) return true;
        var animator = notice.GetComponent<Animator>();
        if (animator == null) return false;
        bool open = animator.GetBool(PanelFlags.IsOpen);
        if (open) _showingHasOpened = true;
        return _showingHasOpened && !open;
    }
}
