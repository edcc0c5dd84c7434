namespace Pageweaver.Platform.Runtime;

/// <summary>The folders a world reads from and writes to.</summary>
/// <param name="DataFolder">Persistent data: preferences, the usage log, the analytics database, the log file.</param>
/// <param name="StreamingAssetsFolder">Books as asset bundles under "AssetBundles", and the catalogue.</param>
/// <param name="ResourcesFolder">The app's own resources (templates, controllers, shelf art).</param>
public sealed record EnginePaths(string DataFolder, string StreamingAssetsFolder, string ResourcesFolder);
