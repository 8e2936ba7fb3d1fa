/*
 * Turns a class declaration that derives from the engine's Component into source text for one
 * nested class, with a Register method, a CloneFields method where fields need it, and the
 * accessors they call. Write drives the work: Classify picks a treatment for each instance field,
 * CollectionCopy words the copy of a collection, and Steps and Create supply further arguments for
 * Register. The CloneFields body, the accessor declarations and the field plan grow together in
 * one loop, so they must gain or skip a field together. Problems travel as diagnostics in the
 * returned ComponentClass, beside whatever code could be written.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Keepshot.Generators;

/// <summary>
/// Writes one component class's part of the tables. The clone code treats the class's own instance fields in
/// declaration order, each as the engine always has: [NotCloned] value fields take the prototype's value and
/// [NotCloned] references become null; scene objects and components are remapped; remappable values cloned;
/// arrays and System.Collections.Generic collections copied. Fields are reached through UnsafeAccessor, so
/// private and readonly fields need no change to the class.
/// </summary>
internal static class ComponentClassWriter
{
    /// <summary>
    /// The global:: prefix keeps the generated names from binding to a user's namespace or type of
    /// the same name.
    /// </summary>
    private const string Engine = "global::Keepshot.Engine.";
    private const string Accessor = "global::System.Runtime.CompilerServices.UnsafeAccessor";
    private const string AccessorKind = "global::System.Runtime.CompilerServices.UnsafeAccessorKind";
    private const string AccessorType = "global::System.Runtime.CompilerServices.UnsafeAccessorType";

    private static readonly SymbolDisplayFormat TypeFormat = SymbolDisplayFormat.FullyQualifiedFormat;

    /// <summary>
    /// Maps an overridable method's name to the ComponentSteps member that reports it. The values
    /// are pasted into generated code, so each must be a real member of that type; a hook not
    /// listed here is not reported.
    /// </summary>
    private static readonly Dictionary<string, string> Hooks = new()
    {
        ["OnCreated"] = "Created",
        ["OnFirstFrame"] = "FirstFrame",
        ["OnUpdate"] = "Update",
        ["OnCollisionEnter"] = "CollisionEnter",
        ["OnTriggerEnter"] = "TriggerEnter",
        ["OnEnabled"] = "Enabled",
        ["OnDisabled"] = "Disabled",
        ["OnDestroyed"] = "Destroyed",
    };

    /// <summary>
    /// Gives null when there is nothing to generate, and a ComponentClass with empty code when the
    /// class is refused. Each declaration of a partial class resolves to the same symbol, and so
    /// leads to the same key and code.
    /// </summary>
    public static ComponentClass? Write(SemanticModel model, ClassDeclarationSyntax node, CancellationToken ct)
    {
        if (model.GetDeclaredSymbol(node, ct) is not INamedTypeSymbol type) return null;
        var known = KnownTypes.For(model.Compilation);
        // The test starts at the base type, so Component itself gets no tables.
        if (known == null || type.BaseType == null || !known.DerivesFrom(type.BaseType, known.Component)) return null;

        var key = MetadataName(type);
        var diagnostics = ImmutableArray.CreateBuilder<Diagnostic>();
        // Containing types count too: Outer<T>.Door is a different type for each T, so one
        // registration could not stand for it.
        for (var x = type; x != null; x = x.ContainingType)
        {
            if (!x.IsGenericType) continue;
            diagnostics.Add(Diagnostic.Create(Diagnostics.GenericComponent, type.Locations.FirstOrDefault(), type.ToDisplayString()));
            return new ComponentClass(key, "", "", diagnostics.ToImmutable());
        }

        var compilation = model.Compilation;
        // Game.Door+Lock gives C_Game_Door_Lock_ and eight hex digits. Game.Door_Lock flattens to
        // the same identifier, and only the digits keep the two apart.
        var className = "C_" + Identifier(key) + "_" + Hash(key);
        var ownerNameable = Nameable(type, compilation);
        var owner = type.ToDisplayString(TypeFormat);
        // An owner that generated code cannot name is taken as object, and the attribute tells the
        // runtime the real type by its name. The casts in CloneFields must agree with this
        // parameter's type.
        var ownerParameter = ownerNameable ? owner + " o" : $"[{AccessorType}(\"{AssemblyQualifiedName(type)}\")] object o";
        var ownerCast = ownerNameable ? $"({owner})" : "(object)";

        var accessors = new StringBuilder();
        var body = new StringBuilder();
        var plan = new List<string>();
        var usesPrototype = false;
        int n = 0;
        // GetMembers lists only what this class declares, so inherited fields are not written
        // here. It does include the hidden backing fields of auto-properties, which are treated
        // like any other field.
        foreach (var field in type.GetMembers().OfType<IFieldSymbol>())
        {
            if (field.IsStatic || field.IsConst) continue;
            var kind = Classify(field, known);
            // No kind means the value from the shallow copy stands, so the field needs no
            // accessor.
            if (kind == null) continue;
            var ft = field.Type;
            // Tested only after Classify, since a type matters only when code must mention it: a
            // field of a private enum passes unless it is marked [NotCloned].
            if (!Nameable(ft, compilation))
            {
                diagnostics.Add(Diagnostic.Create(Diagnostics.UnnameableFieldType, field.Locations.FirstOrDefault(), type.Name, field.Name, ft.ToDisplayString()));
                continue;
            }
            var fieldType = ft.ToDisplayString(TypeFormat);
            // The number is used up even if the copy turns out to be null below, so names may skip
            // a number but do not repeat.
            var f = "F" + n++;
            // The right-hand side of one assignment, reading from the original (o) or, for a
            // [NotCloned] value, from the prototype (p). A Door component field numbered 2 becomes
            // F2(c) = map.Map<global::Game.Door>(F2(o)).
            var copy = kind == FieldKind.NotClonedValue ? $"{f}(p)"
                : kind == FieldKind.NotClonedReference ? "null"
                : kind == FieldKind.SceneObject ? $"({fieldType})map.Map({f}(o))"
                : kind == FieldKind.Component ? $"map.Map<{fieldType}>({f}(o))"
                : kind == FieldKind.Remappable ? $"({fieldType}){Engine}ComponentFieldCopies.Remap({f}(o), map)"
                : CollectionCopy(field, known, f, fieldType, diagnostics);
            // CollectionCopy has already reported the field; leaving here keeps it out of plan,
            // body and accessors alike.
            if (copy == null) continue;
            usesPrototype |= kind == FieldKind.NotClonedValue;
            // The enum member's name goes into the text, as in "target:Component", so renaming a
            // FieldKind member changes the registered plan.
            plan.Add($"\"{field.Name}:{kind}\"");
            body.AppendLine($"                {f}(c) = {copy};");
            // The runtime binds this bodiless method to the field by name and exact type. It
            // returns a ref, which is why the body can assign to the call.
            accessors.AppendLine($"            [{Accessor}({AccessorKind}.Field, Name = \"{field.Name}\")]");
            accessors.AppendLine($"            private static extern ref {fieldType} {f}({ownerParameter});");
        }

        var steps = Steps(type, known);
        // Must run before the accessors are appended below, because it adds the constructor's
        // accessor to the same builder.
        var create = Create(type, owner, ownerNameable, accessors);
        var code = new StringBuilder();
        code.AppendLine($"        private static class {className}");
        code.AppendLine("        {");
        code.AppendLine("            internal static void Register() =>");
        code.AppendLine($"                {Engine}ComponentTables.Register({TypeExpression(type, owner, ownerNameable)}, {steps},");
        // With no planned fields, Register gets an empty array and null in place of CloneFields,
        // which is then not written.
        code.AppendLine($"                    new string[] {{ {string.Join(", ", plan)} }}, {(plan.Count > 0 ? "CloneFields" : "null")}, {create});");
        if (plan.Count > 0)
        {
            code.AppendLine();
            code.AppendLine($"            private static void CloneFields({Engine}Component original, {Engine}Component copy, {Engine}ICloneMap map, {Engine}Component prototype)");
            code.AppendLine("            {");
            code.AppendLine($"                var o = {ownerCast}original;");
            code.AppendLine($"                var c = {ownerCast}copy;");
            if (usesPrototype) code.AppendLine($"                var p = {ownerCast}prototype;");
            code.Append(body);
            code.AppendLine("            }");
        }
        // This can hold even when the plan is empty, as the constructor accessor alone is enough.
        if (accessors.Length > 0)
        {
            code.AppendLine();
            code.Append(accessors);
        }
        code.AppendLine("        }");
        return new ComponentClass(key, className, code.ToString(), diagnostics.ToImmutable());
    }

    /// <summary>
    /// The order of the tests decides. [NotCloned] wins over everything, even for value types and
    /// strings, and a component that also implements IRemappable is mapped as a component. Null
    /// leaves the shallow copy as it is.
    /// </summary>
    private static FieldKind? Classify(IFieldSymbol field, KnownTypes known)
    {
        if (known.NotCloned != null && field.GetAttributes().Any(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, known.NotCloned)))
            return field.Type.IsValueType ? FieldKind.NotClonedValue : FieldKind.NotClonedReference;
        var ft = field.Type;
        if (ft.IsValueType || ft.SpecialType == SpecialType.System_String) return null;
        if (known.DerivesFrom(ft, known.SceneObject)) return FieldKind.SceneObject;
        if (known.DerivesFrom(ft, known.Component)) return FieldKind.Component;
        if (known.Implements(ft, known.Remappable)) return FieldKind.Remappable;
        if (ft.TypeKind == TypeKind.Delegate) return null;
        if (ft is IArrayTypeSymbol || IsGenericCollection(ft, known)) return FieldKind.Collection;
        // An object of any other class is therefore shared between original and clone.
        return null;
    }

    /// <summary>A generic type of System.Collections.Generic (or nested in one) that can be enumerated.</summary>
    private static bool IsGenericCollection(ITypeSymbol t, KnownTypes known)
    {
        if (t is not INamedTypeSymbol named || t.ContainingNamespace?.ToDisplayString() != "System.Collections.Generic") return false;
        var generic = false;
        // Lets in nested types such as Dictionary<K,V>.KeyCollection, which CollectionCopy then
        // reports as unsupported.
        for (var x = named; x != null; x = x.ContainingType) generic |= x.IsGenericType;
        return generic && known.Implements(t, known.Enumerable);
    }

    /// <summary>
    /// Returns the copy expression, or null after adding a diagnostic. Classify must have found the
    /// field to be a collection, or the cast to INamedTypeSymbol may fail.
    /// </summary>
    private static string? CollectionCopy(IFieldSymbol field, KnownTypes known, string f, string fieldType, ImmutableArray<Diagnostic>.Builder diagnostics)
    {
        var ft = field.Type;
        if (ft is IArrayTypeSymbol) return $"({fieldType}){Engine}ComponentFieldCopies.CopyArray({f}(o), map)";
        var named = (INamedTypeSymbol)ft;
        if (SymbolEqualityComparer.Default.Equals(named.OriginalDefinition, known.List))
        {
            var e = named.TypeArguments[0];
            var element = e.ToDisplayString(TypeFormat);
            // List<int> needs no map and uses CopyList, while List<object> may hold components and
            // uses CopyListMapped.
            return known.NeedsElementMapping(e)
                ? $"{Engine}ComponentFieldCopies.CopyListMapped<{element}>({f}(o), map)"
                : $"{Engine}ComponentFieldCopies.CopyList<{element}>({f}(o))";
        }
        // Any other collection is rebuilt through its constructor taking the (remapped) elements.
        var enumerable = named.AllInterfaces.FirstOrDefault(i => SymbolEqualityComparer.Default.Equals(i.OriginalDefinition, known.GenericEnumerable));
        // HashSet<Door> passes through its public constructor taking IEnumerable<Door>. An
        // IList<Door> field fails because an interface cannot be constructed.
        var takesElements = enumerable != null && named.TypeKind == TypeKind.Class && !named.IsAbstract &&
            named.InstanceConstructors.Any(c => c.DeclaredAccessibility == Accessibility.Public && c.Parameters.Length == 1 &&
                SymbolEqualityComparer.Default.Equals(c.Parameters[0].Type, enumerable));
        if (!takesElements)
        {
            diagnostics.Add(Diagnostic.Create(Diagnostics.UnsupportedCollection, field.Locations.FirstOrDefault(), field.ContainingType.Name, field.Name, ft.ToDisplayString()));
            return null;
        }
        var item = enumerable!.TypeArguments[0].ToDisplayString(TypeFormat);
        // The pattern reads the field once and keeps null as null. Its variable carries the
        // field's number because all the assignments share one block. The cast picks the
        // constructor found above among the overloads.
        return $"{f}(o) is {{ }} v{f} ? new {fieldType}(({enumerable.ToDisplayString(TypeFormat)}){Engine}ComponentFieldCopies.MappedItems<{item}, {fieldType}>(v{f}, map)) : null";
    }

    /// <summary>The hooks this class itself overrides (its base classes report their own).</summary>
    private static string Steps(INamedTypeSymbol type, KnownTypes known)
    {
        // Sorted and without duplicates, so the text does not depend on the order of methods in
        // the class.
        var steps = new SortedSet<string>();
        foreach (var m in type.GetMembers().OfType<IMethodSymbol>())
        {
            if (!m.IsOverride || !Hooks.TryGetValue(m.Name, out var step)) continue;
            // Follows the overrides to the first declaration, so a same-named virtual method
            // introduced by a class in between is not taken for the engine's hook.
            var root = m;
            while (root.OverriddenMethod != null) root = root.OverriddenMethod;
            if (SymbolEqualityComparer.Default.Equals(root.ContainingType, known.Component)) steps.Add(step);
        }
        return steps.Count == 0 ? Engine + "ComponentSteps.None" : string.Join(" | ", steps.Select(s => Engine + "ComponentSteps." + s));
    }

    /// <summary>A factory through the parameterless constructor (whatever its access), for the clone's prototype.</summary>
    private static string Create(INamedTypeSymbol type, string owner, bool ownerNameable, StringBuilder accessors)
    {
        // The text "null" tells Register there is no factory: the class is abstract or its
        // constructors all need arguments. An implicit default constructor counts as
        // parameterless.
        if (type.IsAbstract || !type.InstanceConstructors.Any(c => c.Parameters.Length == 0)) return "null";
        accessors.AppendLine($"            [{Accessor}({AccessorKind}.Constructor)]");
        if (ownerNameable)
        {
            accessors.AppendLine($"            private static extern {owner} New();");
            return "New";
        }
        accessors.AppendLine($"            [return: {AccessorType}(\"{AssemblyQualifiedName(type)}\")]");
        accessors.AppendLine("            private static extern object New();");
        // New returns object for a hidden class, so a lambda casts the result to Component.
        return $"static () => ({Engine}Component)New()";
    }

    /// <summary>
    /// With throwOnError, a name that does not resolve fails at registration instead of passing on
    /// a null type.
    /// </summary>
    private static string TypeExpression(INamedTypeSymbol type, string owner, bool nameable) =>
        nameable ? $"typeof({owner})" : $"global::System.Type.GetType(\"{AssemblyQualifiedName(type)}\", throwOnError: true)";

    /// <summary>Whether code at the top of this assembly can name the type (a private nested class, say, it cannot).</summary>
    private static bool Nameable(ITypeSymbol t, Compilation compilation) => t switch
    {
        IArrayTypeSymbol a => Nameable(a.ElementType, compilation),
        IPointerTypeSymbol p => Nameable(p.PointedAtType, compilation),
        INamedTypeSymbol n => compilation.IsSymbolAccessibleWithin(n.OriginalDefinition, compilation.Assembly) &&
                              n.TypeArguments.All(a => Nameable(a, compilation)),
        ITypeParameterSymbol => false,
        _ => true,
    };

    /// <summary>
    /// Builds the form Type.GetType reads. The stack receives the innermost type first and yields
    /// the outermost first, so Lock inside Door in namespace Game gives Game.Door+Lock.
    /// </summary>
    private static string MetadataName(INamedTypeSymbol t)
    {
        var parts = new Stack<string>();
        for (var x = t; x != null; x = x.ContainingType) parts.Push(x.MetadataName);
        var ns = t.ContainingNamespace is { IsGlobalNamespace: false } n ? n.ToDisplayString() + "." : "";
        return ns + string.Join("+", parts);
    }

    private static string AssemblyQualifiedName(INamedTypeSymbol t) => MetadataName(t) + ", " + t.ContainingAssembly.Name;

    /// <summary>
    /// The result may still begin with a digit, so a caller needs a prefix such as C_ to get a
    /// valid name.
    /// </summary>
    public static string Identifier(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var ch in s) sb.Append(char.IsLetterOrDigit(ch) || ch == '_' ? ch : '_');
        return sb.ToString();
    }

    /// <summary>FNV-1a, so two names that flatten to one identifier still get two classes.</summary>
    private static string Hash(string s)
    {
        uint h = 2166136261;
        foreach (var ch in s) h = (h ^ ch) * 16777619;
        return h.ToString("x8");
    }
}
