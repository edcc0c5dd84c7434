using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Interaction;

/// <summary>A companion of the book scene's input dispatcher: it checks, when created, that a dispatcher is registered.</summary>
public class GGameManagerInitializer : Component
{
    /// <summary>The book scene's dispatcher, as authored; nothing reads it.</summary>
    public GGameManager? gameManager;

    /// <summary>Authored; nothing reads it.</summary>
    public bool makePersistent = true;

    /// <summary>Reports a book scene whose dispatcher is not registered; none is made in its place.</summary>
    protected override void Awake()
    {
        if (GGameManager.Instance is null)
        {
            Log.Info("NO GAME MANAGER INSTANCE FOUND - CREATING ONE!");
        }
    }
}
