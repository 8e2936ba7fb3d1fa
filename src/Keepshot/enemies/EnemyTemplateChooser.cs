using Keepshot.Engine;

namespace Keepshot;

/// <summary>The shape draw shared by the spawner and the merging of enemies.</summary>
public static class EnemyTemplateChooser
{
    /// <summary>
    /// Half the time the basic enemy; otherwise a second roll r picks the highest index i ≥ 1 of the
    /// alternatives with r &lt; 100 / i (index 0 is never chosen).
    /// </summary>
    public static SceneObject Choose(RandomSource random, SceneObject basic, IReadOnlyList<SceneObject> alternatives)
    {
        if (random.Range(0, 100) >= 50) return basic;
        int r = random.Range(0, 100);
        for (int i = alternatives.Count - 1; i >= 1; i--)
            if (r < 100 / i) return alternatives[i];
        return basic;
    }
}
