using Keepshot.Engine;

namespace Keepshot.Tests;

internal static class TreeSearch
{
    /// <summary>The first object of that name below this one, depth first.</summary>
    public static SceneObject? FindDescendant(this SceneObject root, string name)
    {
        foreach (var child in root.Transform.Children)
        {
            if (child.SceneObject.Name == name) return child.SceneObject;
            if (child.SceneObject.FindDescendant(name) is { } found) return found;
        }
        return null;
    }
}
