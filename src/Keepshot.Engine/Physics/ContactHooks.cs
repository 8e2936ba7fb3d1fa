namespace Keepshot.Engine;

/// <summary>Which component types handle collision enters (from the generated tables), so no notification object is made for nobody.</summary>
internal static class ContactHooks
{
    public static bool HandlesCollision(Type t) => ComponentTypeInfo.Of(t).HandlesCollision;
}
