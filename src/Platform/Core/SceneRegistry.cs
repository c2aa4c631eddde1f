namespace Morvane.Platform.Core;

/// <summary>How a scene is built: the job a scene file does (create objects, add components, fill fields).</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>Scenes by name, with build indices in registration order.</summary>
public sealed class SceneRegistry
{
    private readonly List<(string Name, SceneBuilder Build)> scenes = new();

    public int Add(string name, SceneBuilder build)
    {
        if (IndexOf(name) >= 0) throw new InvalidOperationException($"Scene '{name}' is registered twice");
        scenes.Add((name, build));
        return scenes.Count - 1;
    }

    public int Count => scenes.Count;
    public int IndexOf(string name) => scenes.FindIndex(s => s.Name == name);
    public string NameOf(int index) => scenes[index].Name;
    internal SceneBuilder BuilderOf(int index) => scenes[index].Build;
    public IEnumerable<string> Names => scenes.Select(s => s.Name);
}
