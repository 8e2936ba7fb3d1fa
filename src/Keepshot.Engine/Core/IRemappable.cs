namespace Keepshot.Engine;

/// <summary>Maps references from a template tree to the matching objects of its clone.</summary>
public interface ICloneMap
{
    SceneObject? Map(SceneObject? original);
    T? Map<T>(T? original) where T : Component;
}

/// <summary>A field value that knows how to copy itself into a clone (action lists, for example).</summary>
public interface IRemappable
{
    object CloneFor(ICloneMap map);
}
