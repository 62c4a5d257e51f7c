using Tornvik.Platform.Tasks;

namespace Tornvik.Platform.Scenes;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Override the hooks; the scene calls them
/// on the main thread in the order documented on each.
/// </summary>
/// <remarks>
/// Lifecycle: <see cref="Awake"/> once, when the component is first on an object that is active in
/// the hierarchy; then <see cref="OnEnable"/> whenever it becomes enabled and active, and
/// <see cref="OnDisable"/> whenever it stops being so; <see cref="Start"/> once, at the start of the
/// first frame in which it is enabled and active; <see cref="Update"/> every frame after that while
/// enabled and active; <see cref="OnDestroy"/> once, last. Nothing runs after destruction.
/// </remarks>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    /// <summary>The scene of the object.</summary>
    public Scene Scene => SceneObject.Scene;

    /// <summary>The services of the scene's platform.</summary>
    public PlatformServices Services => Scene.Services;

    /// <summary>The name of the scene object.</summary>
    public string Name => SceneObject.Name;

    /// <summary>Whether the component wants to run; it runs only while its object is active in the hierarchy too.</summary>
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
            RefreshEnabled();
        }
    }

    /// <summary>True while enabled, awake and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled { get; private set; }

    /// <summary>True once <see cref="Awake"/> has run.</summary>
    public bool IsAwake { get; private set; }

    /// <summary>True once <see cref="Start"/> has run.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>True once the component or its object was destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Another component of the same object, or null.</summary>
    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    /// <summary>Starts a task owned by this component; it runs at once up to its first wait.</summary>
    public TaskHandle StartTask(IEnumerator<Wait> routine) => Scene.Tasks.Start(this, routine);

    /// <summary>Stops a task; null or an ended task is ignored.</summary>
    public static void StopTask(TaskHandle? task) => TaskRunner.Stop(task);

    /// <summary>Stops every task this component started.</summary>
    public void StopAllTasks() => Scene.Tasks.StopAll(this);

    /// <summary>Runs once when the component is first on an object that is active in the hierarchy, before <see cref="OnEnable"/>.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Runs each time the component becomes enabled and active, after <see cref="Awake"/> the first time.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Runs once, at the start of the first frame in which the component is enabled and active, before any <see cref="Update"/>.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Runs every frame while enabled and active, after the frame's starts and before tasks resume.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Runs when the application is paused (<paramref name="paused"/> true) or resumed (false).</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>Runs when the application's window gains (true) or loses (false) the focus.</summary>
    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    /// <summary>Runs once when the application quits, before the scene is torn down.</summary>
    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>Runs each time the component stops being enabled and active, and before <see cref="OnDestroy"/> if it was.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Runs once when the component or its object is destroyed; its tasks end with it.</summary>
    protected virtual void OnDestroy()
    {
    }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    internal void RunStart() => Start();

    internal void RunUpdate() => Update();

    internal void RunApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void RunApplicationFocus(bool focused) => OnApplicationFocus(focused);

    internal void RunApplicationQuit() => OnApplicationQuit();

    internal void MarkStarted() => IsStarted = true;

    /// <summary>Brings <see cref="IsActiveAndEnabled"/> up to date, running Awake, OnEnable and OnDisable as needed.</summary>
    internal void RefreshEnabled()
    {
        if (IsDestroyed || _sceneObject is null)
        {
            return;
        }

        var active = _sceneObject.ActiveInHierarchy;
        if (active && !IsAwake)
        {
            IsAwake = true;
            Awake();
            if (IsDestroyed)
            {
                return;
            }
        }

        var shouldRun = active && _enabled && IsAwake;
        if (shouldRun == IsActiveAndEnabled)
        {
            return;
        }

        IsActiveAndEnabled = shouldRun;
        if (shouldRun)
        {
            OnEnable();
        }
        else
        {
            OnDisable();
        }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Marked destroyed first, so that a hook that throws still leaves it destroyed.
        var wasRunning = IsActiveAndEnabled;
        IsActiveAndEnabled = false;
        IsDestroyed = true;
        _sceneObject?.Scene.Tasks.StopAll(this);
        try
        {
            if (wasRunning)
            {
                OnDisable();
            }
        }
        finally
        {
            if (IsAwake)
            {
                OnDestroy();
            }
        }
    }
}
