using Tornvik.Platform.Cameras;
using Tornvik.Platform.Tasks;
using Tornvik.Platform.Timing;
using Tornvik.Platform.Tweening;

namespace Tornvik.Platform.Scenes;

/// <summary>
/// Owns the scene objects and runs frames. One frame, in this order, over the components that
/// existed when the frame began:
/// <list type="number">
/// <item>the clock samples the time;</item>
/// <item>components that are enabled and active and have not started run <c>Start</c>;</item>
/// <item>every enabled, active, started component runs <c>Update</c>;</item>
/// <item>due tasks resume (<see cref="TaskRunner"/>);</item>
/// <item>tweens advance by the frame's scaled duration.</item>
/// </list>
/// Components added during a frame start on the next one. A hook that throws is logged and the
/// frame goes on.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];
    private readonly List<Component> _components = [];
    private readonly List<Component> _frame = [];
    private bool _quitting;

    /// <summary>Creates an empty scene on <paramref name="services"/>, with its clock at zero.</summary>
    public Scene(PlatformServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        Services = services;
        Clock = new FrameClock(services.Time);
        Tasks = new TaskRunner(Clock, services.Log);
        Tweens = new TweenRunner(services.Log);
    }

    /// <summary>The platform services.</summary>
    public PlatformServices Services { get; }

    /// <summary>Frame time, frame duration, local clock and time scale.</summary>
    public FrameClock Clock { get; }

    /// <summary>The cooperative tasks of this scene.</summary>
    public TaskRunner Tasks { get; }

    /// <summary>The running tweens of this scene.</summary>
    public TweenRunner Tweens { get; }

    /// <summary>The objects at the root, in the order created.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>The camera the scene is drawn with: the first enabled camera marked main, else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in _components)
            {
                if (c is Camera cam && !cam.IsDestroyed && cam.IsActiveAndEnabled)
                {
                    if (cam.IsMain)
                    {
                        return cam;
                    }

                    first ??= cam;
                }
            }

            return first;
        }
    }

    /// <summary>True while the application is paused.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True once <see cref="Quit"/> has run.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>Creates an active object, at the root or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var o = new SceneObject(this, name);
        if (parent is null)
        {
            _roots.Add(o);
        }
        else
        {
            o.SetParent(parent);
        }

        return o;
    }

    /// <summary>The first object with this name, searching roots and then their descendants depth first.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in _roots)
        {
            if (r.Name == name)
            {
                return r;
            }

            var d = r.FindDescendant(name);
            if (d is not null)
            {
                return d;
            }
        }

        return null;
    }

    /// <summary>How many components have been added and not yet removed: changes when one comes or goes.</summary>
    public int ComponentCount => _components.Count;

    /// <summary>Every live component of type <typeparamref name="T"/>, in the order added.</summary>
    public List<T> FindComponents<T>()
        where T : class
    {
        var result = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                result.Add(t);
            }
        }

        return result;
    }

    /// <summary>Runs one frame (see the class summary).</summary>
    public void RunFrame()
    {
        if (HasQuit)
        {
            return;
        }

        Clock.BeginFrame();
        _frame.Clear();
        _frame.AddRange(_components);

        foreach (var c in _frame)
        {
            if (!c.IsDestroyed && c.IsActiveAndEnabled && !c.IsStarted)
            {
                c.MarkStarted();
                Guard(c, static x => x.RunStart(), "Start");
            }
        }

        foreach (var c in _frame)
        {
            if (!c.IsDestroyed && c.IsActiveAndEnabled && c.IsStarted)
            {
                Guard(c, static x => x.RunUpdate(), "Update");
            }
        }

        Tasks.ResumeDue();
        Tweens.Advance(Clock.DeltaTime);
        _frame.Clear();
        _components.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>Tells every component on an active object that the application was paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (HasQuit || IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        Broadcast(c => c.RunApplicationPause(paused), "OnApplicationPause");
    }

    /// <summary>Tells every component on an active object that the window gained or lost the focus.</summary>
    public void SetFocused(bool focused)
    {
        if (HasQuit)
        {
            return;
        }

        Broadcast(c => c.RunApplicationFocus(focused), "OnApplicationFocus");
    }

    /// <summary>
    /// Quits: every component on an active object runs <c>OnApplicationQuit</c>, then every object
    /// is destroyed (their <c>OnDisable</c> and <c>OnDestroy</c> run). Runs once.
    /// </summary>
    public void Quit()
    {
        if (HasQuit || _quitting)
        {
            return;
        }

        _quitting = true;
        Broadcast(static c => c.RunApplicationQuit(), "OnApplicationQuit");
        foreach (var r in _roots.ToArray())
        {
            Destroy(r);
        }

        HasQuit = true;
    }

    /// <summary>Destroys an object and everything below it, now.</summary>
    public void Destroy(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        if (sceneObject.IsDestroyed)
        {
            return;
        }

        Tweens.KillAll(sceneObject);
        sceneObject.DestroyTree();
        _roots.Remove(sceneObject);
    }

    /// <summary>Destroys one component, now.</summary>
    public void Destroy(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        Guard(component, static c => c.DestroyNow(), "OnDestroy");
        if (!component.IsDestroyed)
        {
            return;
        }

        component.SceneObject.RemoveComponent(component);
    }

    internal void Register(Component component) => _components.Add(component);

    internal void AddRoot(SceneObject sceneObject)
    {
        if (!_roots.Contains(sceneObject))
        {
            _roots.Add(sceneObject);
        }
    }

    internal void RemoveRoot(SceneObject sceneObject) => _roots.Remove(sceneObject);

    private void Broadcast(Action<Component> hook, string name)
    {
        foreach (var c in _components.ToArray())
        {
            if (!c.IsDestroyed && c.IsAwake && c.SceneObject.ActiveInHierarchy)
            {
                Guard(c, hook, name);
            }
        }
    }

    private void Guard(Component c, Action<Component> hook, string name)
    {
        try
        {
            hook(c);
        }
        catch (Exception ex)
        {
            Services.Log.Error($"{c.GetType().Name}.{name} on {c.SceneObject.Name} failed: {ex}");
        }
    }
}
