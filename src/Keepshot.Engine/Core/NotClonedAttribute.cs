namespace Keepshot.Engine;

/// <summary>A field that a clone does not copy: it starts at its type's default value in the clone.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute;
