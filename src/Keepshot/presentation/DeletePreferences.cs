using Keepshot.Engine;

namespace Keepshot;

/// <summary>Wipes every stored preference when its scene starts: the game behaves as freshly installed.</summary>
public sealed class DeletePreferences : Component
{
    protected override void OnFirstFrame() => Prefs.DeleteAll();
}
