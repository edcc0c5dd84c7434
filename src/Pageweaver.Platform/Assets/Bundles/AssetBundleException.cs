namespace Pageweaver.Platform.Assets.Bundles;

/// <summary>A bundle that cannot be opened or read; the message names the bundle and says why.</summary>
public sealed class AssetBundleException : Exception
{
    /// <summary>Makes the failure with its message.</summary>
    public AssetBundleException(string message)
        : base(message)
    {
    }

    /// <summary>Makes the failure with its message and the failure that caused it.</summary>
    public AssetBundleException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
