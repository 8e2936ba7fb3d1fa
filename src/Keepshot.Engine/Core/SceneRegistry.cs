namespace Keepshot.Engine;

/// <summary>Scenes by name, each a function that builds its objects into the running scene.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Scene>> _scenes = new();

    public void Register(string name, Action<Scene> build) => _scenes[name] = build;
    public bool Contains(string name) => _scenes.ContainsKey(name);
    public IEnumerable<string> Names => _scenes.Keys;
    internal bool TryGet(string name, out Action<Scene> build) => _scenes.TryGetValue(name, out build!);
}
