namespace Keepshot.Generators;

/// <summary>How a clone treats a field after the shallow copy; the names match the engine's field plans.</summary>
internal enum FieldKind { NotClonedValue, NotClonedReference, SceneObject, Component, Remappable, Collection }
