/*
 * Compares the generated component tables with what reflection finds in the compiled classes.
 * ComponentTypes gathers the classes; ReflectedSteps and ReflectedPlan then rebuild each one's
 * entry from its own members only. A second test looks at whole types, where hooks inherited from
 * a base class count as well. The last one makes a class at run time that has no table and expects
 * the engine to refuse it.
 */
using System.Collections;
using System.Reflection;
using System.Reflection.Emit;
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Core;

/// <summary>
/// The generated component tables against what reflection reads from the compiled assemblies: the same hooks and the
/// same clone treatment of the same fields in the same order, for every component class the game is made of.
/// </summary>
public class ComponentTablesTests
{
    /// <summary>
    /// One known type stands for each assembly. A further assembly with components has to be added
    /// here, or its classes go unchecked.
    /// </summary>
    private static readonly Assembly[] ComponentAssemblies =
    [
        typeof(Component).Assembly,
        typeof(PauseManager).Assembly,
        typeof(Keepshot.Desktop.Program).Assembly,
        typeof(ComponentTablesTests).Assembly,
    ];

    /// <summary>
    /// Ties each hook's method name to its step flag. A new hook needs a row here, or classes
    /// overriding it would be reported as mismatches.
    /// </summary>
    private static readonly (string Method, ComponentSteps Step)[] Hooks =
    [
        ("OnCreated", ComponentSteps.Created), ("OnFirstFrame", ComponentSteps.FirstFrame), ("OnUpdate", ComponentSteps.Update),
        ("OnCollisionEnter", ComponentSteps.CollisionEnter), ("OnTriggerEnter", ComponentSteps.TriggerEnter),
        ("OnEnabled", ComponentSteps.Enabled), ("OnDisabled", ComponentSteps.Disabled), ("OnDestroyed", ComponentSteps.Destroyed),
    ];

    /// <summary>
    /// Restricted to members the class declares itself, because each table entry describes one
    /// class and the base class has its own.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static IEnumerable<Type> ComponentTypes() =>
        ComponentAssemblies.SelectMany(static a => a.GetTypes()).Where(static t => t.IsSubclassOf(typeof(Component)));

    [Fact]
    public void Every_component_class_has_the_steps_and_field_plan_that_reflection_finds()
    {
        var types = ComponentTypes().ToList();
        // Guards against passing on an empty or nearly empty list of types.
        Assert.True(types.Count > 100, $"only {types.Count} component classes found");
        // Mismatches are collected and reported together, so one run lists every class that is out
        // of step.
        var mismatches = new List<string>();
        foreach (var t in types)
        {
            if (!ComponentTables.TryGet(t, out var entry))
            {
                mismatches.Add($"{t}: no generated entry");
                continue;
            }
            var steps = ReflectedSteps(t);
            if (entry.Steps != steps) mismatches.Add($"{t}: steps {entry.Steps}, reflection {steps}");
            var plan = ReflectedPlan(t);
            if (!plan.SequenceEqual(entry.FieldPlan))
                mismatches.Add($"{t}: plan [{string.Join(", ", entry.FieldPlan)}], reflection [{string.Join(", ", plan)}]");
            // Only a class that can be made without arguments needs a factory. Private
            // constructors count too, and a missing factory gives null, which also differs from
            // the type. A class whose only constructor takes arguments is passed over.
            if (!t.IsAbstract && t.GetConstructor(Declared & ~BindingFlags.DeclaredOnly, Type.EmptyTypes) != null && entry.Create?.Invoke().GetType() != t)
                mismatches.Add($"{t}: no factory making one");
        }
        Assert.Empty(mismatches);
    }

    [Fact]
    public void Whole_types_run_every_frame_and_hear_collisions_exactly_when_they_override_the_hooks()
    {
        foreach (var t in ComponentTypes().Where(static t => !t.IsAbstract))
        {
            // Here a class that merely inherits an OnUpdate override from its base must report
            // HasUpdate, although its own entry does not list that step.
            var info = ComponentTypeInfo.Of(t);
            Assert.True(Overrides(t, "OnUpdate", Type.EmptyTypes) == info.HasUpdate, $"{t}: HasUpdate {info.HasUpdate}");
            Assert.True(Overrides(t, "OnCollisionEnter", [typeof(Collision2D)]) == info.HandlesCollision, $"{t}: HandlesCollision {info.HandlesCollision}");
        }
    }

    [Fact]
    public void A_component_class_without_a_generated_table_is_refused_when_added()
    {
        // A class from an assembly the generator never saw, made at run time.
        var module = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("Unlisted.Components"), AssemblyBuilderAccess.Run).DefineDynamicModule("Unlisted.Components");
        var builder = module.DefineType("Unlisted.Spinner", TypeAttributes.Public | TypeAttributes.Sealed | TypeAttributes.Class, typeof(Component));
        builder.DefineDefaultConstructor(MethodAttributes.Public);
        var unlisted = (Component)Activator.CreateInstance(builder.CreateType())!;

        var host = new HeadlessHost();
        var holder = new SceneObject("holder");
        // The holder is put into a scene before the component is added, so the refusal is tested
        // on an object in use.
        host.Load(scene => scene.Adopt(holder));
        var error = Assert.Throws<InvalidOperationException>(() => holder.AddComponent(unlisted));
        Assert.Contains("Unlisted.Spinner", error.Message);
        Assert.Contains("Keepshot.Generators", error.Message);
        // The refusal must come before the component is attached, leaving the holder as it was.
        Assert.Empty(holder.Components);
    }

    /// <summary>The hooks the class itself overrides, as the compiled metadata has them.</summary>
    private static ComponentSteps ReflectedSteps(Type t)
    {
        var steps = ComponentSteps.None;
        // A method counts only if it overrides something and the first declaration is on
        // Component. A method that just shares a hook's name is therefore left out.
        foreach (var m in t.GetMethods(Declared))
            foreach (var (name, step) in Hooks)
                if (m.Name == name && m != m.GetBaseDefinition() && m.GetBaseDefinition().DeclaringType == typeof(Component)) steps |= step;
        return steps;
    }

    /// <summary>The lookup the engine used to make at run time.</summary>
    private static bool Overrides(Type t, string name, Type[] parameters)
    {
        // DeclaredOnly is absent on purpose: the lookup returns the nearest version in the class
        // chain, and only one still declared on Component means that nobody overrode it.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return m != null && m.DeclaringType != typeof(Component);
    }

    /// <summary>The clone treatment of the class's own fields that the engine used to work out by reflection.</summary>
    private static List<string> ReflectedPlan(Type t) =>
        t.GetFields(Declared).Select(static f => Classify(f) is { } kind ? $"{f.Name}:{kind}" : null).OfType<string>().ToList();

    /// <summary>
    /// Gives the kind of treatment, or null for a field that does not appear in the plan. A
    /// NotCloned int becomes "NotClonedValue" and a List of colours "Collection". The order of the
    /// tests matters: the attribute wins over the type, and the first type that fits decides.
    /// </summary>
    private static string? Classify(FieldInfo f)
    {
        if (f.IsDefined(typeof(NotClonedAttribute))) return f.FieldType.IsValueType ? "NotClonedValue" : "NotClonedReference";
        var ft = f.FieldType;
        // Strings have to leave here, since they are reference types and enumerable but need no
        // treatment of their own.
        if (ft.IsValueType || ft == typeof(string)) return null;
        if (typeof(SceneObject).IsAssignableFrom(ft)) return "SceneObject";
        if (typeof(Component).IsAssignableFrom(ft)) return "Component";
        if (typeof(IRemappable).IsAssignableFrom(ft)) return "Remappable";
        if (typeof(Delegate).IsAssignableFrom(ft)) return null;
        // Besides arrays, only generic types directly in this namespace count, such as List,
        // Queue, HashSet and Dictionary. A collection class from elsewhere falls through to null.
        if (ft.IsArray || (typeof(IEnumerable).IsAssignableFrom(ft) && ft.IsGenericType && ft.Namespace == "System.Collections.Generic"))
            return "Collection";
        return null;
    }
}
