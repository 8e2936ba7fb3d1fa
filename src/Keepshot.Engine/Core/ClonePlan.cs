using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Keepshot.Engine;

/// <summary>
/// What a clone does to a component's fields after the shallow copy, compiled once per component type into
/// one method: references into the tree are remapped, collections copied, remappable values cloned, and
/// fields marked [NotCloned] reset (value fields to the value a new component of the type has, references
/// to null). No reflection and no boxing per field per clone.
/// </summary>
internal sealed class ClonePlan
{
    private delegate void ApplyFields(Component original, Component copy, Cloner cloner, Component? prototype);

    private static readonly ConcurrentDictionary<Type, ClonePlan> Cache = new();

    private static readonly MethodInfo MapObject = Method(nameof(Cloner.MapObject));
    private static readonly MethodInfo MapComponent = Method(nameof(Cloner.MapComponent));
    private static readonly MethodInfo Remap = Method(nameof(Cloner.Remap));
    private static readonly MethodInfo CopyCollection = Method(nameof(Cloner.CopyCollectionOrNull));
    private static readonly MethodInfo CopyPlainList = Method(nameof(Cloner.CopyPlainList));

    private readonly ApplyFields? _apply;

    /// <summary>A freshly made component of the type, whose field initialisers give the starting values of value fields a clone does not copy.</summary>
    private readonly Component? _prototype;

    private ClonePlan(Type t)
    {
        var fields = Fields(t);
        if (fields.Count == 0) return;
        if (fields.Exists(static f => f.Kind == FieldKind.NotCloned && f.Field.FieldType.IsValueType))
            _prototype = (Component)Activator.CreateInstance(t, nonPublic: true)!;
        _apply = Compile(t, fields);
    }

    public static ClonePlan Of(Type t) => Cache.GetOrAdd(t, static x => new ClonePlan(x));

    public void Apply(Component original, Component copy, Cloner cloner) => _apply?.Invoke(original, copy, cloner, _prototype);

    private static MethodInfo Method(string name) =>
        typeof(Cloner).GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!;

    private enum FieldKind { NotCloned, SceneObject, Component, Remappable, Collection }

    private readonly record struct PlannedField(FieldInfo Field, FieldKind Kind);

    private static List<PlannedField> Fields(Type t)
    {
        var list = new List<PlannedField>();
        for (var type = t; type != null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var kind = Classify(f);
                if (kind != null) list.Add(new PlannedField(f, kind.Value));
            }
        }
        return list;
    }

    private static FieldKind? Classify(FieldInfo f)
    {
        if (f.IsDefined(typeof(NotClonedAttribute))) return FieldKind.NotCloned;
        var ft = f.FieldType;
        if (ft.IsValueType || ft == typeof(string)) return null;
        if (typeof(SceneObject).IsAssignableFrom(ft)) return FieldKind.SceneObject;
        if (typeof(Component).IsAssignableFrom(ft)) return FieldKind.Component;
        if (typeof(IRemappable).IsAssignableFrom(ft)) return FieldKind.Remappable;
        if (typeof(Delegate).IsAssignableFrom(ft)) return null;
        if (ft.IsArray || (typeof(IEnumerable).IsAssignableFrom(ft) && ft.IsGenericType && ft.Namespace == "System.Collections.Generic"))
            return FieldKind.Collection;
        return null;
    }

    /// <summary>copy.f = (prototype's f | null | cloner.X(original.f)) for each field, as IL (it may write readonly fields).</summary>
    private static ApplyFields Compile(Type t, List<PlannedField> fields)
    {
        var method = new DynamicMethod("CloneFields_" + t.Name, null,
            [typeof(Component), typeof(Component), typeof(Cloner), typeof(Component)], typeof(ClonePlan).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        foreach (var (field, kind) in fields)
        {
            var owner = field.DeclaringType!;
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, owner);
            if (kind == FieldKind.NotCloned)
            {
                if (field.FieldType.IsValueType)
                {
                    il.Emit(OpCodes.Ldarg_3);
                    il.Emit(OpCodes.Castclass, owner);
                    il.Emit(OpCodes.Ldfld, field);
                }
                else il.Emit(OpCodes.Ldnull);
                il.Emit(OpCodes.Stfld, field);
                continue;
            }
            il.Emit(OpCodes.Ldarg_2);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, owner);
            il.Emit(OpCodes.Ldfld, field);
            il.Emit(OpCodes.Call, Mapper(field.FieldType, kind));
            il.Emit(OpCodes.Castclass, field.FieldType);
            il.Emit(OpCodes.Stfld, field);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<ApplyFields>();
    }

    private static MethodInfo Mapper(Type fieldType, FieldKind kind) => kind switch
    {
        FieldKind.SceneObject => MapObject,
        FieldKind.Component => MapComponent,
        FieldKind.Remappable => Remap,
        _ when fieldType.IsGenericType && fieldType.GetGenericTypeDefinition() == typeof(List<>) && !Cloner.NeedsElementMapping(fieldType.GetGenericArguments()[0])
            => CopyPlainList.MakeGenericMethod(fieldType.GetGenericArguments()[0]),
        _ => CopyCollection,
    };
}
