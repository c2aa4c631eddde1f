namespace Morvane.Platform.Core;

/// <summary>A part attached to one object. Destroyed with its object, or on its own at the end of the frame.</summary>
public abstract class Component : EngineObject
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform Transform => GameObject.Transform;
    public Engine Engine => GameObject.Engine;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    internal void Attach(GameObject go) => gameObject = go;
    internal bool HasObject => gameObject != null;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Right after the component joined its object, before any lifecycle callback (platform components set up here).</summary>
    internal virtual void OnAttached() { }

    // Engine-side hooks: platform components (colliders, sources, renderers) react to activation through these.
    internal virtual void EngineActivated() { }
    internal virtual void EngineDeactivated() { }
    internal virtual void EngineDestroyed() { }

    // Convenience wrappers so game code reads like scene code.
    // An object is destroyed by the engine it lives in, whichever engine the caller happens to run in.
    public static void Destroy(EngineObject obj) => OwnerOf(obj).Destroy(obj);
    public static void Destroy(EngineObject obj, float delaySeconds) => OwnerOf(obj).Destroy(obj, delaySeconds);
    public static void DontDestroyOnLoad(GameObject obj) => obj.Engine.Scenes.DontDestroyOnLoad(obj);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Engine.Current.FindObjectOfType<T>(includeInactive);

    private static Engine OwnerOf(EngineObject? obj) => obj switch
    {
        GameObject go => go.Engine,
        Component { HasObject: true } c => c.Engine,
        _ => Engine.Current,
    };
}
