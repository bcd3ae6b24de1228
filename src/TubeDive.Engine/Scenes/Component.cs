using System.Collections;
using System.Numerics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Input;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Random;
using TubeDive.Engine.Storage;
using TubeDive.Engine.Timing;
using TubeDive.Engine.Tweens;

namespace TubeDive.Engine.Scenes;

/// <summary>
/// A piece of behaviour on a <see cref="GameObject"/>. Override only the callbacks you need:
/// the engine schedules a callback only for types that override it.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public GameHost Host => GameObject.Host;

    public GameTime Time => Host.Time;

    public InputState Input => Host.Input;

    public SceneManager SceneManager => Host.SceneManager;

    public TweenManager Tweens => Host.Tweens;

    public IRandomSource Random => Host.Random;

    public PreferenceStore Prefs => Host.Prefs;

    public PhysicsWorld Physics => Host.Physics;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    /// <summary>Whether the component itself is switched on (its object may still be inactive).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_gameObject != null)
            {
                _gameObject.World.RefreshEnabled(this);
            }
        }
    }

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !Destroyed && _gameObject != null && _gameObject.IsAlive;

    /// <summary>Enabled, on an active object, and awake.</summary>
    public bool IsActiveAndEnabled => EnabledInWorld;

    // ---- engine bookkeeping ----
    internal bool Destroyed { get; set; }

    internal bool Awoken { get; set; }

    internal bool EnabledInWorld { get; set; }

    internal bool Started { get; set; }

    /// <summary>Still inside the scene or prefab build that created it.</summary>
    internal bool InConstruction { get; set; }

    internal ComponentCallbacks Callbacks { get; private set; }

    internal void Bind(GameObject gameObject)
    {
        _gameObject = gameObject;
        Callbacks = ComponentCallbackTable.For(GetType());
    }

    // ---- callbacks ----

    /// <summary>Once, when the object is first active (after the whole build it belongs to is wired).</summary>
    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Once, before the first fixed step or frame update of the component.</summary>
    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Another collider started overlapping this object's trigger, or this object entered a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>The same for 2D colliders.</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    // ---- routines ----

    /// <summary>Starts a timed routine owned by this component; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Host.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine != null)
        {
            Host.Coroutines.Stop(coroutine);
        }
    }

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllCoroutines() => Host.Coroutines.StopAll(this);

    // ---- objects ----

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>
    /// A new empty object at run time, under <paramref name="parent"/> if given, else at the root
    /// of the active scene (so it goes with the next scene load unless it is kept across loads,
    /// even when a kept object made it).
    /// </summary>
    public GameObject CreateGameObject(string name, Transform? parent = null) =>
        GameObject.World.CreateObject(name, parent?.GameObject.Scene ?? SceneManager.ActiveScene, parent);

    /// <summary>Builds a copy of a prefab under <paramref name="parent"/> (or at the root of the active scene) and wakes it.</summary>
    public GameObject Instantiate(Prefab prefab, Transform? parent = null) =>
        GameObject.World.Instantiate(prefab, parent, null);

    public GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        GameObject.World.Instantiate(prefab, parent, null, position, rotation);

    /// <summary>Destroys an object and everything under it at the end of the frame; it counts as destroyed at once.</summary>
    public void Destroy(GameObject? target) => target?.World.Destroy(target);

    public void Destroy(Component? target) => target?.GameObject.World.Destroy(target);

    /// <summary>Keeps the object's whole hierarchy alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject target) => target.World.DontDestroyOnLoad(target);

    /// <summary>The first active object with the tag in the loaded scenes, or null.</summary>
    public GameObject? FindWithTag(string tag) => Host.World.FindWithTag(tag);

    public GameObject[] FindGameObjectsWithTag(string tag) => Host.World.FindAllWithTag(tag);

    /// <summary>The first live component of type T on an active object of the loaded scenes, or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => Host.World.FindObjectOfType<T>(includeInactive);

    public T[] FindObjectsOfType<T>(bool includeInactive = false)
        where T : class => Host.World.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => $"{GetType().Name} on {(_gameObject == null ? "nothing" : _gameObject.Name)}";
}
