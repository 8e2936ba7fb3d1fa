namespace Keepshot.Engine;

/// <summary>Templates loadable by resource path ("Effects/DeathExplosion"), each built once on first use.</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Func<SceneObject>> _builders = new();
    private readonly Dictionary<string, SceneObject> _built = new();

    public void Register(string path, Func<SceneObject> build) => _builders[path] = build;

    public bool Contains(string path) => _builders.ContainsKey(path);

    /// <summary>The template at this path; throws for an unknown path, which is an error of the game's own data.</summary>
    public SceneObject Load(string path)
    {
        if (_built.TryGetValue(path, out var t)) return t;
        if (!_builders.TryGetValue(path, out var build))
            throw new KeyNotFoundException($"No template registered at '{path}'.");
        t = build();
        if (t.Scene != null) throw new InvalidOperationException($"Template '{path}' must not be part of a scene.");
        _built[path] = t;
        return t;
    }
}
