namespace Morvane.Platform.Core;

/// <summary>Progress of a scene loaded in the background. It runs 0 → 0.9 while the scene is prepared, then the engine switches by itself.</summary>
public sealed class SceneLoadOperation : IWaitCondition
{
    internal SceneLoadOperation(string name, int index) { SceneName = name; BuildIndex = index; }
    public string SceneName { get; }
    public int BuildIndex { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>Ended without switching because another load replaced it.</summary>
    public bool IsSuperseded { get; internal set; }
    public bool KeepWaiting => !IsDone;
    internal float Elapsed;
}
