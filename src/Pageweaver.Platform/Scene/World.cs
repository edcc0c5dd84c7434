using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Pageweaver.Platform.Assets.Bundles;
using Pageweaver.Platform.Assets.Templates;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Input;
using Pageweaver.Platform.Physics2D;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Storage;
using Pageweaver.Platform.Tweening;

namespace Pageweaver.Platform.Scene;

/// <summary>
/// The engine: the scene graph, the clock, input, delayed calls, routines, scenes, 2D physics, the
/// audio device and the app's resources, advanced one frame at a time by its host. One world is current per process; scene objects join it when made.
/// </summary>
public sealed class World : IDisposable
{
    /// <summary>The preference file's name inside the data folder.</summary>
    public const string PreferencesFileName = "preferences.json";

    private static World? current;
    private readonly IInputDevice? inputDevice;

    /// <summary>Makes a world and makes it the current one.</summary>
    public World(WorldOptions options)
    {
        Paths = options.Paths;
        Clock = new GameClock(options.WallClock, options.SteppedClock);
        Random = new RandomSource(options.RandomSeed);
        DelayedCalls = new DelayedCalls(Clock);
        Routines = new RoutineRunner(Clock);
        Tweens = new TweenEngine(options.Tweens);
        Hierarchy = new Hierarchy(this);
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this, options.Scenes);
        Physics = new Physics2DWorld();
        Audio = options.AudioDevice ?? new NullAudioDevice();
        Resources = new AppResources(options.Paths.ResourcesFolder);
        Rendering = new RenderRegistry();
        UiEvents = new UiPointerEvents(this);
        inputDevice = options.InputDevice;
        Preferences = new PreferenceStore(Path.Combine(Paths.DataFolder, PreferencesFileName), () => Clock.LocalNow);
        current = this;
    }

    /// <summary>The current world; scene objects made now join it.</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world is running; a host must create one first.");

    /// <summary>The current world, or null before a host has made one (while the command line is still being read).</summary>
    public static World? CurrentOrNone => current;

    /// <summary>The folders this world reads and writes.</summary>
    public EnginePaths Paths { get; }

    /// <summary>Game time, frame delta and frame count.</summary>
    public GameClock Clock { get; }

    /// <summary>This frame's pointer and keys, and the screen size.</summary>
    public InputState Input { get; } = new();

    /// <summary>The key/value preference store, kept in the data folder.</summary>
    public PreferenceStore Preferences { get; }

    /// <summary>The engine's random numbers.</summary>
    public RandomSource Random { get; }

    /// <summary>Calls of component operations by name after a delay.</summary>
    public DelayedCalls DelayedCalls { get; }

    /// <summary>Resumable routines of components.</summary>
    public RoutineRunner Routines { get; }

    /// <summary>The tweens of this world, advanced every frame after the routines.</summary>
    public TweenEngine Tweens { get; }

    /// <summary>Scene loading by name.</summary>
    public SceneManager Scenes { get; }

    /// <summary>The 2D colliders, ray casts and trigger contacts.</summary>
    public Physics2DWorld Physics { get; }

    /// <summary>The sound output the host chose (a null device that only keeps time unless set).</summary>
    public IAudioDevice Audio { get; }

    /// <summary>The app's own resources beside the executable.</summary>
    public AppResources Resources { get; }

    /// <summary>The component types object templates may name.</summary>
    public ComponentRegistry Components { get; } = new();

    /// <summary>True while a frame is being run; scene loads asked for now wait for its end.</summary>
    public bool InFrame { get; private set; }

    /// <summary>The root objects in order.</summary>
    public IReadOnlyList<SceneObject> RootObjects => Hierarchy.Roots;

    /// <summary>The number of live components, for leak checks.</summary>
    public int LiveComponentCount => Lifecycle.LiveCount;

    internal Hierarchy Hierarchy { get; }

    internal Lifecycle Lifecycle { get; }

    internal RenderRegistry Rendering { get; }

    internal UiPointerEvents UiEvents { get; }

    /// <summary>Every live object in hierarchy order.</summary>
    public IEnumerable<SceneObject> AllObjects() => Hierarchy.All();

    /// <summary>The first active object of that name, in hierarchy order.</summary>
    public SceneObject? Find(string name) => Hierarchy.All().FirstOrDefault(o => o.ActiveInHierarchy && o.Name == name);

    /// <summary>The first active object with that tag.</summary>
    public SceneObject? FindWithTag(string tag) => Hierarchy.All().FirstOrDefault(o => o.ActiveInHierarchy && o.Tag == tag);

    /// <summary>Every active object with that tag, in hierarchy order.</summary>
    public List<SceneObject> FindAllWithTag(string tag) => Hierarchy.All().Where(o => o.ActiveInHierarchy && o.Tag == tag).ToList();

    /// <summary>The first live component of type <typeparamref name="T"/> on an active object.</summary>
    public T? FindObjectOfType<T>() where T : class => FindObjectsOfType<T>().FirstOrDefault();

    /// <summary>Every live component of type <typeparamref name="T"/> on active objects, in hierarchy order.</summary>
    public List<T> FindObjectsOfType<T>() where T : class =>
        Hierarchy.All().Where(o => o.ActiveInHierarchy).SelectMany(o => o.GetComponents<T>()).ToList();

    // A data object may keep its parameterless constructor private.
    internal const DynamicallyAccessedMemberTypes DataObjectConstructors = DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors;

    /// <summary>Makes a data object of type <typeparamref name="T"/>; null (with an error) when the type is abstract or has no parameterless constructor.</summary>
    public T? CreateDataObject<[DynamicallyAccessedMembers(DataObjectConstructors)] T>()
        where T : DataObject => CreateDataObject(typeof(T)) as T;

    /// <summary>Makes a data object of the given type; null (with an error) when the type is no concrete data object type.</summary>
    public DataObject? CreateDataObject([DynamicallyAccessedMembers(DataObjectConstructors)] Type type)
    {
        if (!typeof(DataObject).IsAssignableFrom(type) || type.IsAbstract || type.IsGenericTypeDefinition
            || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
        {
            Log.Error("Cannot create a data object of type {0}: it is no concrete data object type with a parameterless constructor.", type.FullName);
            return null;
        }

        return (DataObject)Activator.CreateInstance(type, nonPublic: true)!;
    }

    /// <summary>Destroys an object (with everything below it) or a component at the end of the frame.</summary>
    public void Destroy(EngineObject? target)
    {
        if (target.IsAlive())
        {
            if (InFrame)
            {
                Lifecycle.QueueDestroy(target);
            }
            else
            {
                Lifecycle.DestroyNow(target);
            }
        }
    }

    /// <summary>Destroys an object or a component at once.</summary>
    public void DestroyImmediate(EngineObject? target)
    {
        if (target.IsAlive())
        {
            Lifecycle.DestroyNow(target);
        }
    }

    /// <summary>Makes a deep copy of an object tree under <paramref name="parent"/> (or at the root).</summary>
    public SceneObject Instantiate(SceneObject original, SceneObject? parent = null) => ObjectCloner.Clone(this, original, parent);

    /// <summary>
    /// Runs one frame <paramref name="delta"/> seconds after the previous one: the audio device, input,
    /// the user-interface pass, Start, Update, delayed calls, routines, tweens, trigger contacts,
    /// end-of-frame destroys and scene loads.
    /// </summary>
    public void Step(double delta)
    {
        InFrame = true;
        try
        {
            Clock.BeginFrame(delta);
            Audio.Update(Clock.DeltaTime);
            Input.BeginFrame();
            inputDevice?.Sample(Input);
            UiEvents.Process();
            Lifecycle.RunStarts();
            Lifecycle.RunUpdates();
            DelayedCalls.RunDue();
            Routines.Advance();
            Tweens.Advance(Clock.DeltaTime);
            Physics.ReportTriggerContacts();
            Lifecycle.DestroyQueued();
        }
        finally
        {
            InFrame = false;
        }

        Scenes.EndOfFrame();
        Lifecycle.Compact();
    }

    /// <summary>
    /// Raised as the world ends, after its objects are destroyed and while it is still current: what keeps files of its
    /// data folder open closes them here, before a host removes the folder.
    /// </summary>
    public event Action? Ending;

    /// <summary>Destroys every object, tells <see cref="Ending"/> and stops being the current world.</summary>
    public void Dispose()
    {
        foreach (var root in RootObjects.ToArray())
        {
            DestroyImmediate(root);
        }

        Ending?.Invoke();
        Ending = null;
        if (current == this)
        {
            current = null;
        }
    }
}
