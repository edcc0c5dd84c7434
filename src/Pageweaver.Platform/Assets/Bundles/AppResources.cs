using Pageweaver.Platform.Runtime;

namespace Pageweaver.Platform.Assets.Bundles;

/// <summary>
/// The app's own resources (templates, animator controllers, shelf art) in the resources folder
/// beside the executable, laid out as a folder bundle whose bundle.json names each asset by its
/// resource path ("Prefabs/StanzaObject"). The folder is opened at the first look-up; when it cannot
/// be read, one warning says why and every look-up gives null.
/// </summary>
public sealed class AppResources(string folder)
{
    private AssetBundle? bundle;
    private bool opened;

    /// <summary>The resources folder.</summary>
    public string Folder { get; } = folder;

    /// <summary>The resource at that path of the kind of <typeparamref name="T"/>, or null.</summary>
    public T? Load<T>(string path) where T : Asset => Open()?.Load<T>(path);

    /// <summary>The resource at that path and kind, or null.</summary>
    public Asset? Load(string path, AssetKind kind) => Open()?.Load(path, kind);

    private AssetBundle? Open()
    {
        if (!opened)
        {
            opened = true;
            try
            {
                bundle = AssetBundle.Open(Folder);
            }
            catch (AssetBundleException ex)
            {
                Log.Warning("The app's resources cannot be read: {0}", ex.Message);
            }
        }

        return bundle;
    }
}
