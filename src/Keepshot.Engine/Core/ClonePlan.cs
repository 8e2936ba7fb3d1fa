namespace Keepshot.Engine;

/// <summary>
/// What a clone does to a component's fields after the shallow copy: the generated field code of the type and of each
/// base class, in that order. References into the tree are remapped, collections copied, remappable values cloned, and
/// fields marked [NotCloned] reset (value fields to the value a new component of the type has, references to null).
/// No reflection and no boxing per field per clone.
/// </summary>
internal sealed class ClonePlan
{
    private readonly CloneFields[] _steps;

    /// <summary>A freshly made component of the type, whose field initialisers give the starting values of value fields a clone does not copy.</summary>
    private readonly Component? _prototype;

    public ClonePlan(ComponentTypeInfo info)
    {
        var chain = info.Chain;
        _steps = chain.Where(static e => e.CloneFields != null).Select(static e => e.CloneFields!).ToArray();
        if (chain.Any(static e => e.NeedsPrototype))
        {
            var create = chain[0].Create ?? throw new InvalidOperationException(
                $"{info.Type.FullName} has [NotCloned] value fields, so a clone needs a new one made, but it has no parameterless constructor.");
            _prototype = create();
        }
    }

    public void Apply(Component original, Component copy, Cloner cloner)
    {
        foreach (var step in _steps) step(original, copy, cloner, _prototype);
    }
}
