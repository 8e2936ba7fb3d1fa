namespace Keepshot;

/// <summary>Where the template of each bonus kind is kept.</summary>
public static class SpecialPaths
{
    public static string Of(SpecialKind kind) => "Specials/" + kind;
}
