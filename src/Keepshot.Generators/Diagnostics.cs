/*
 * Describes the errors ComponentClassWriter attaches to its result; the numbered placeholders must
 * match the order of arguments it passes to Diagnostic.Create.
 */
using Microsoft.CodeAnalysis;

namespace Keepshot.Generators;

/// <summary>Component shapes the generated tables cannot handle: errors at compile time rather than clones that silently differ.</summary>
internal static class Diagnostics
{
    private const string Category = "Keepshot.Components";

    /// <summary>
    /// Takes class, field and type. Raised only for a field the clone code has to touch.
    /// </summary>
    public static readonly DiagnosticDescriptor UnnameableFieldType = new(
        "KS0001", "Field type hidden from generated code",
        "Field '{0}.{1}' has type '{2}', which the generated clone code cannot name (even to reset it); make the type internal or public",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <summary>
    /// Takes the same three arguments; raised when CollectionCopy finds no usable constructor.
    /// </summary>
    public static readonly DiagnosticDescriptor UnsupportedCollection = new(
        "KS0002", "Collection field a clone cannot copy",
        "Field '{0}.{1}' is a '{2}', which a clone cannot copy: use an array, a List<T> or a System.Collections.Generic class with a constructor taking IEnumerable<T>, or mark the field [NotCloned]",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <summary>
    /// Takes the class alone, and stops all code for it, whereas the field errors drop only their
    /// field.
    /// </summary>
    public static readonly DiagnosticDescriptor GenericComponent = new(
        "KS0003", "Generic component class",
        "Component class '{0}' is generic; component tables are written per class, so components must not be generic",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);
}
