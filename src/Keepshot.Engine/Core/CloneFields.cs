namespace Keepshot.Engine;

/// <summary>
/// Finishes a clone of one class's own fields after the shallow copy (generated per component class):
/// references remapped, collections copied, [NotCloned] fields reset from <paramref name="prototype"/> or to null.
/// </summary>
public delegate void CloneFields(Component original, Component copy, ICloneMap map, Component? prototype);
