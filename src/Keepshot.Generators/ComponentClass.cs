using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Keepshot.Generators;

/// <summary>The generated part for one component class: a nested class of the tables with its registration, clone code and accessors.</summary>
internal sealed class ComponentClass(string key, string className, string code, ImmutableArray<Diagnostic> diagnostics) : System.IEquatable<ComponentClass>
{
    /// <summary>The class's metadata name, which identifies it.</summary>
    public string Key { get; } = key;
    public string ClassName { get; } = className;
    public string Code { get; } = code;
    public ImmutableArray<Diagnostic> Diagnostics { get; } = diagnostics;

    public bool Equals(ComponentClass? other) =>
        other != null && Key == other.Key && Code == other.Code && Diagnostics.SequenceEqual(other.Diagnostics);

    public override bool Equals(object? obj) => Equals(obj as ComponentClass);
    public override int GetHashCode() => Key.GetHashCode() ^ Code.GetHashCode();
}
