namespace Keepshot.Engine;

/// <summary>
/// Which components handle collision and trigger enters (from the generated tables, kept on each component when it joined its
/// object), so no notification object is made for nobody and delivery looks up no type.
/// </summary>
internal static class ContactHooks
{
    public static bool HandlesCollision(Component c) => (c.TypeInfo ?? ComponentTypeInfo.Of(c.GetType())).HandlesCollision;

    /// <summary>Whether the component has a trigger-enter handler: the others' is empty, so they are not called.</summary>
    public static bool HandlesTrigger(Component c) => (c.TypeInfo ?? ComponentTypeInfo.Of(c.GetType())).HandlesTrigger;
}
