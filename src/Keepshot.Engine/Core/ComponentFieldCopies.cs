using System.ComponentModel;

namespace Keepshot.Engine;

/// <summary>
/// The copies the generated clone code makes of collection and remappable fields. Elements that point into the
/// cloned tree are remapped; everything else is copied as it is.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class ComponentFieldCopies
{
    public static object? Remap(IRemappable? value, ICloneMap map) => value?.CloneFor(map);

    /// <summary>An array of any element type; elements are remapped when the array's own element type can point into the tree.</summary>
    public static Array? CopyArray(Array? value, ICloneMap map)
    {
        if (value == null) return null;
        var copy = (Array)value.Clone();
        if (NeedsElementMapping(value.GetType().GetElementType()!))
            for (int i = 0; i < copy.Length; i++) copy.SetValue(MapElement(copy.GetValue(i), map), i);
        return copy;
    }

    /// <summary>A list whose elements are copied as they are (no references to remap): copied in one go.</summary>
    public static List<T>? CopyList<T>(List<T>? value) =>
        value == null ? null : new List<T>(Exactly(value));

    /// <summary>A list whose elements may point into the tree: each one remapped.</summary>
    public static List<T>? CopyListMapped<T>(List<T>? value, ICloneMap map) =>
        value == null ? null : MappedItems(Exactly(value), map);

    /// <summary>The elements of another collection (a queue, a set, ...), remapped, for the constructor of its copy.</summary>
    public static List<T> MappedItems<T, TCollection>(TCollection value, ICloneMap map) where TCollection : IEnumerable<T> =>
        MappedItems<T>(Exactly(value), map);

    private static List<T> MappedItems<T>(IEnumerable<T> value, ICloneMap map)
    {
        var copy = new List<T>();
        foreach (var e in value) copy.Add((T)MapElement(e, map)!);
        return copy;
    }

    /// <summary>The generated copy rebuilds the field's own collection type; a value of a derived collection type would lose its type.</summary>
    private static T Exactly<T>(T value) where T : notnull =>
        value.GetType() == typeof(T) ? value
            : throw new NotSupportedException($"A clone copies a {typeof(T)} field only when it holds a {typeof(T)}, not a {value.GetType()}: declare the field with the collection's own type.");

    private static object? MapElement(object? e, ICloneMap map) => e switch
    {
        SceneObject o => map.Map(o),
        Component c => map.Map(c),
        IRemappable r => r.CloneFor(map),
        _ => e,
    };

    internal static bool NeedsElementMapping(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) ||
        typeof(IRemappable).IsAssignableFrom(t) || t == typeof(object);
}
