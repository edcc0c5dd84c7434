using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Pageweaver.Platform.Physics2D;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Platform.Scene;

/// <summary>
/// A piece of behaviour or data attached to a scene object. The engine calls its lifecycle
/// operations: <see cref="Awake"/> when created, <see cref="OnEnable"/> whenever it becomes active,
/// <see cref="Start"/> once before its first frame, <see cref="Update"/> every frame, then
/// <see cref="OnDisable"/> and <see cref="OnDestroy"/>.
/// </summary>
/// <remarks>
/// The engine finds a component's constructor, its <c>Update</c>, its operations called by name and the fields a copy
/// takes by reflection on the component's own type; the trimmer keeps these members of every component type.
/// </remarks>
[DynamicallyAccessedMembers(Component.ReflectedMembers)]
public abstract class Component : EngineObject
{
    /// <summary>The members of component types the engine finds by reflection.</summary>
    internal const DynamicallyAccessedMemberTypes ReflectedMembers = DynamicallyAccessedMemberTypes.PublicParameterlessConstructor
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    private bool enabled = true;
    private SceneObject? sceneObject;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    /// <summary>The transform of this component's scene object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The world this component lives in.</summary>
    public World World => SceneObject.World;

    /// <summary>A component shares its object's name.</summary>
    public override string Name
    {
        get => sceneObject?.Name ?? GetType().Name;
        set => SceneObject.Name = value;
    }

    /// <summary>Where the component stands in its life.</summary>
    public LifecycleState State => LifeState;

    /// <summary>Whether OnEnable has run without a matching OnDisable yet.</summary>
    internal bool EnabledCallbackDone { get; set; }

    /// <summary>Whether the component takes part in frames; changing it calls OnEnable or OnDisable when its object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (sceneObject is not null && !IsDestroyed)
            {
                sceneObject.World.Lifecycle.EnabledChanged(this);
            }
        }
    }

    /// <summary>True when the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && sceneObject is { ActiveInHierarchy: true };

    internal void Attach(SceneObject owner) => sceneObject = owner;

    // The engine calls the lifecycle through these, so subclasses in any assembly override plain protected members.
    internal void RunAwake() => Awake();

    internal void RunOnEnable() => OnEnable();

    internal void RunStart() => Start();

    internal void RunUpdate() => Update();

    internal void RunOnDisable() => OnDisable();

    internal void RunOnDestroy() => OnDestroy();

    internal void RunOnTriggerEnter2D(Collider2D other) => OnTriggerEnter2D(other);

    internal void RunOnTriggerExit2D(Collider2D other) => OnTriggerExit2D(other);

    /// <summary>The first component of type <typeparamref name="T"/> on this component's object.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Runs this component's operation of that name once after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string operationName, float delay) => World.DelayedCalls.Invoke(this, operationName, delay);

    /// <summary>Runs the operation of that name after <paramref name="delay"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string operationName, float delay, float repeatRate) =>
        World.DelayedCalls.InvokeRepeating(this, operationName, delay, repeatRate);

    /// <summary>Cancels every pending call of that name on this component.</summary>
    public void CancelInvoke(string operationName) => World.DelayedCalls.Cancel(this, operationName);

    /// <summary>True while a call of that name is pending on this component.</summary>
    public bool IsInvoking(string operationName) => World.DelayedCalls.IsPending(this, operationName);

    /// <summary>Starts a resumable routine under a name; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(string name, IEnumerator body) => World.Routines.Start(this, name, body);

    /// <summary>Stops every running routine of this component started under that name.</summary>
    public void StopRoutine(string name) => World.Routines.Stop(this, name);

    /// <summary>Stops every running routine of this component.</summary>
    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Called once when the component is created (for a scene's objects, once the whole scene exists).</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Called whenever the component becomes enabled and active, after <see cref="Awake"/>.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Called once before the component's first frame, after the call stack that created it has returned.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Called every frame while the component is active and enabled.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Called when the component stops being enabled and active.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Called when the component is destroyed, if it had woken.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>Called when this object's collider begins to overlap <paramref name="other"/> in a trigger contact.</summary>
    protected virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    /// <summary>Called when a trigger contact of this object's collider with <paramref name="other"/> ends.</summary>
    protected virtual void OnTriggerExit2D(Collider2D other)
    {
    }
}
