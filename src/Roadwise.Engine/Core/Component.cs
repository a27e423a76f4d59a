namespace Roadwise.Engine;

/// <summary>
/// Anything attached to a <see cref="GameObject"/>. Engine components (colliders, renderers,
/// cameras) hook into activation through the internal virtuals; game code derives from
/// <see cref="Behaviour"/>.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => GameObject.Transform;

    public World World => GameObject.World;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>True once the component or its object has been destroyed (at the end of the frame that asked for it).</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Awoken;

    internal bool Live;

    internal void Attach(GameObject gameObject) => _gameObject = gameObject;

    internal GameObject? Owner => _gameObject;

    /// <summary>Whether the component counts as running: enabled (for behaviours) and on an active object.</summary>
    internal virtual bool WantsLive => GameObject.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public void SendMessage(string methodName) => GameObject.SendMessage(methodName);

    internal virtual void EngineAwake()
    {
    }

    /// <summary>The component starts running (object active, component enabled).</summary>
    internal virtual void EngineEnable()
    {
    }

    internal virtual void EngineDisable()
    {
    }

    internal virtual void EngineDestroy()
    {
    }

    public override string ToString() => _gameObject is null ? GetType().Name : $"{_gameObject.Name} ({GetType().Name})";
}
