namespace Pageweaver.Platform.Assets.Bundles;

/// <summary>A file of a bundle that is refused (too large, outside the bundle, unreadable); the message says why.</summary>
internal sealed class BundleFileRefusedException(string reason) : Exception(reason);
