/*
 * Scene names as string constants; the constant for the reset scene differs from its text, which
 * is "ResetProgress".
 */
namespace Keepshot;

/// <summary>The names of the game's scenes.</summary>
public static class SceneNames
{
    public const string Title = "Title";
    public const string Menu = "Menu";
    public const string Unlock = "Unlock";
    public const string Collection = "Collection";
    public const string Reset = "ResetProgress";
    public const string Demo = "Demo";
}
