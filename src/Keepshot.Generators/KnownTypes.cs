using Microsoft.CodeAnalysis;

namespace Keepshot.Generators;

/// <summary>The engine and library types the generator compares against, looked up in one compilation.</summary>
internal sealed class KnownTypes
{
    public INamedTypeSymbol Component { get; }
    public INamedTypeSymbol? SceneObject { get; }
    public INamedTypeSymbol? Remappable { get; }
    public INamedTypeSymbol? NotCloned { get; }
    public INamedTypeSymbol? Enumerable { get; }
    public INamedTypeSymbol? GenericEnumerable { get; }
    public INamedTypeSymbol? List { get; }

    private KnownTypes(Compilation c, INamedTypeSymbol component)
    {
        Component = component;
        SceneObject = c.GetTypeByMetadataName("Keepshot.Engine.SceneObject");
        Remappable = c.GetTypeByMetadataName("Keepshot.Engine.IRemappable");
        NotCloned = c.GetTypeByMetadataName("Keepshot.Engine.NotClonedAttribute");
        Enumerable = c.GetTypeByMetadataName("System.Collections.IEnumerable");
        GenericEnumerable = c.GetTypeByMetadataName("System.Collections.Generic.IEnumerable`1");
        List = c.GetTypeByMetadataName("System.Collections.Generic.List`1");
    }

    /// <summary>Null when the compilation does not see the engine (nothing to generate).</summary>
    public static KnownTypes? For(Compilation c) =>
        c.GetTypeByMetadataName("Keepshot.Engine.Component") is { } component ? new KnownTypes(c, component) : null;

    public bool DerivesFrom(ITypeSymbol t, INamedTypeSymbol? baseType)
    {
        if (baseType == null) return false;
        for (var x = t; x != null; x = x.BaseType)
            if (SymbolEqualityComparer.Default.Equals(x, baseType)) return true;
        return false;
    }

    public bool Implements(ITypeSymbol t, INamedTypeSymbol? iface)
    {
        if (iface == null) return false;
        if (SymbolEqualityComparer.Default.Equals(t, iface)) return true;
        foreach (var i in t.AllInterfaces)
            if (SymbolEqualityComparer.Default.Equals(i, iface)) return true;
        return false;
    }

    /// <summary>Elements a copied collection must remap: anything that may be a scene object, a component or a remappable value.</summary>
    public bool NeedsElementMapping(ITypeSymbol t) =>
        DerivesFrom(t, SceneObject) || DerivesFrom(t, Component) || Implements(t, Remappable) || t.SpecialType == SpecialType.System_Object;
}
