using Pageweaver.Platform.Runtime;

namespace Pageweaver.Platform.Scene;

/// <summary>
/// Loads scenes by name, replacing the current one. A load asked for inside a frame takes effect at
/// the end of that frame, after the current callbacks return. A scene loads in three passes: every
/// object is built, then woken in hierarchy order, then <see cref="SceneLoaded"/> is raised; Start comes with the next frame.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly List<AsyncSceneLoad> loading = [];
    private string? pendingLoad;

    internal SceneManager(World world, SceneRegistry registry)
    {
        this.world = world;
        Registry = registry;
    }

    /// <summary>The scenes that can be loaded.</summary>
    public SceneRegistry Registry { get; }

    /// <summary>The name of the scene shown now, or null before the first load.</summary>
    public string? ActiveSceneName { get; private set; }

    /// <summary>Raised with the scene's name after its objects have woken and before their first Start.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Replaces the current scene by the named one (at the end of the frame when called during one).</summary>
    public void LoadScene(string name)
    {
        if (!Registry.Contains(name))
        {
            Log.Error("Scene \"{0}\" is not registered.", name);
            return;
        }

        if (world.InFrame)
        {
            pendingLoad = name;
        }
        else
        {
            Activate(name);
        }
    }

    /// <summary>Starts loading the named scene in the background; poll the returned load once per frame.</summary>
    public AsyncSceneLoad LoadSceneAsync(string name)
    {
        var load = new AsyncSceneLoad(name);
        if (!Registry.Contains(name))
        {
            Log.Error("Scene \"{0}\" is not registered.", name);
            return load;
        }

        loading.Add(load);
        return load;
    }

    /// <summary>Runs at the end of each frame: advances background loads and carries out a pending load.</summary>
    internal void EndOfFrame()
    {
        foreach (var load in loading.ToArray())
        {
            if (load.Progress < 0.9f)
            {
                load.Progress = 0.9f;
            }
            else if (load.AllowSceneActivation)
            {
                loading.Remove(load);
                Activate(load.SceneName);
                load.Progress = 1f;
                load.IsDone = true;
            }
        }

        if (pendingLoad is { } name)
        {
            pendingLoad = null;
            Activate(name);
        }
    }

    private void Activate(string name)
    {
        Registry.TryGet(name, out var build);
        foreach (var root in world.RootObjects.ToArray())
        {
            world.DestroyImmediate(root);
        }

        world.Lifecycle.Hold();
        try
        {
            build(world);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
        finally
        {
            world.Lifecycle.Release(world.RootObjects);
        }

        ActiveSceneName = name;
        if (SceneLoaded is { } handlers)
        {
            foreach (var handler in handlers.GetInvocationList().Cast<Action<string>>())
            {
                try
                {
                    handler(name);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex);
                }
            }
        }
    }
}
