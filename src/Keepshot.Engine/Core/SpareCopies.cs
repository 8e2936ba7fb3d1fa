namespace Keepshot.Engine;

/// <summary>
/// Brings a spare copy of a template back to the template's starting state before it is shown again: the children's
/// places and active flags, the components' enabled switches and engine state, and a first-frame call to come.
/// </summary>
internal static class SpareCopies
{
    /// <summary>False when the copy no longer has the template's shape (a child or component was added or removed).</summary>
    public static bool Matches(SceneObject copy, SceneObject template)
    {
        var a = copy.Components;
        var b = template.Components;
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i].GetType() != b[i].GetType()) return false;
        var ca = copy.Transform.Children;
        var cb = template.Transform.Children;
        if (ca.Count != cb.Count) return false;
        for (int i = 0; i < ca.Count; i++)
            if (!Matches(ca[i].SceneObject, cb[i].SceneObject)) return false;
        return true;
    }

    /// <summary>Resets an inactive copy of the same shape as its template (see <see cref="Matches"/>).</summary>
    public static void Reset(SceneObject copy, SceneObject template, bool isRoot)
    {
        if (!isRoot)
        {
            copy.Transform.LocalPosition = template.Transform.LocalPosition;
            copy.Transform.LocalRotation = template.Transform.LocalRotation;
            copy.SetActive(template.ActiveSelf);
        }
        copy.Transform.LocalScale = template.Transform.LocalScale;
        var a = copy.Components;
        var b = template.Components;
        for (int i = 0; i < a.Count; i++)
        {
            var c = a[i];
            c.IsStarted = false;
            c.IsQueuedForStart = false;
            c.Enabled = b[i].Enabled;
            // Numbered again when enabled, so it draws above what came before it, as a new copy would.
            if (c is IRenderRegistered r) r.Sequence = 0;
            c.ResetForReuse(b[i]);
        }
        var ca = copy.Transform.Children;
        var cb = template.Transform.Children;
        for (int i = 0; i < ca.Count; i++) Reset(ca[i].SceneObject, cb[i].SceneObject, isRoot: false);
    }

    /// <summary>
    /// Makes a put-away recycled copy of the same shape as its template (see <see cref="Matches"/>) what a new clone
    /// of it is before it joins the scene: every object's name, tag, layer, place and active flag, every component's
    /// switch, engine state and fields. It joins the scene afterwards as a clone does.
    /// </summary>
    public static void Renew(SceneObject copy, SceneObject template)
    {
        copy.IsDestroyed = false;
        copy.IsPendingDestroy = false;
        copy.Name = template.Name;
        copy.Tag = template.Tag;
        copy.Layer = template.Layer;
        copy.SetActive(template.ActiveSelf);
        copy.Transform.LocalPosition = template.Transform.LocalPosition;
        copy.Transform.LocalRotation = template.Transform.LocalRotation;
        copy.Transform.LocalScale = template.Transform.LocalScale;
        var a = copy.Components;
        var b = template.Components;
        for (int i = 0; i < a.Count; i++)
        {
            var c = a[i];
            c.IsCreated = false;
            c.IsStarted = false;
            c.IsQueuedForStart = false;
            c.IsUpdater = false;
            c.RoutineCount = 0;
            c.Enabled = b[i].Enabled;
            if (c is IRenderRegistered r) r.Sequence = 0;
            c.ResetForReuse(b[i]);
            c.InvokeRecycled(b[i]);
        }
        var ca = copy.Transform.Children;
        var cb = template.Transform.Children;
        for (int i = 0; i < ca.Count; i++) Renew(ca[i].SceneObject, cb[i].SceneObject);
    }
}
