namespace Pageweaver.Platform.Assets.Bundles;

/// <summary>Where a bundle's files are read from: a zip file read in place, or a folder.</summary>
internal interface IBundleStorage : IDisposable
{
    /// <summary>True when a file exists at the normalised path.</summary>
    bool Contains(string path);

    /// <summary>The whole file at the normalised path; refusals throw <see cref="BundleFileRefusedException"/>.</summary>
    byte[] Read(string path);
}
