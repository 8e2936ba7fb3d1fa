namespace Keepshot.Engine;

/// <summary>How a clone treats a field after the shallow copy; the names used in the generated field plans.</summary>
internal static class FieldPlanKinds
{
    public const string NotClonedValue = "NotClonedValue";
    public const string NotClonedReference = "NotClonedReference";
    public const string SceneObject = "SceneObject";
    public const string Component = "Component";
    public const string Remappable = "Remappable";
    public const string Collection = "Collection";
}
