using System.Collections.Concurrent;
using System.ComponentModel;

namespace Keepshot.Engine;

/// <summary>
/// What each component class overrides and how its fields are cloned, filled in by the module initialiser that
/// Keepshot.Generators writes into every assembly declaring components. Nothing here looks at a type by reflection,
/// so a trimmed or native build finds exactly what the normal build finds.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class ComponentTables
{
    /// <summary>One class's own part of the table (its base classes have entries of their own).</summary>
    internal sealed record Entry(Type Type, ComponentSteps Steps, IReadOnlyList<string> FieldPlan, CloneFields? CloneFields, Func<Component>? Create)
    {
        /// <summary>A [NotCloned] value field starts at the value a new component has, so a clone needs one made.</summary>
        public bool NeedsPrototype => FieldPlan.Any(static f => f.EndsWith(":" + FieldPlanKinds.NotClonedValue, StringComparison.Ordinal));
    }

    private static readonly ConcurrentDictionary<Type, Entry> Entries = new();

    /// <param name="type">A class deriving from <see cref="Component"/>, abstract or not.</param>
    /// <param name="steps">The hooks the class itself overrides.</param>
    /// <param name="fieldPlan">"field:kind" for each of the class's own fields a clone treats, in the order they are treated.</param>
    /// <param name="cloneFields">Treats those fields; null when there are none.</param>
    /// <param name="create">Makes a new component of the class; null for an abstract class or one without a parameterless constructor.</param>
    public static void Register(Type type, ComponentSteps steps, string[] fieldPlan, CloneFields? cloneFields, Func<Component>? create)
    {
        if (!type.IsSubclassOf(typeof(Component))) throw new ArgumentException($"{type} is not a component type.", nameof(type));
        Entries[type] = new Entry(type, steps, fieldPlan, cloneFields, create);
    }

    internal static bool TryGet(Type type, out Entry entry) => Entries.TryGetValue(type, out entry!);

    internal static IEnumerable<Entry> All => Entries.Values;
}
