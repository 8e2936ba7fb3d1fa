namespace Keepshot.Engine;

/// <summary>A field that a clone does not copy: a value field starts at the value a new component of the type has, a reference starts empty.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute;
