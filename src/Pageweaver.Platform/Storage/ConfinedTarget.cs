namespace Pageweaver.Platform.Storage;

/// <summary>What a path under a <see cref="ConfinedFolder"/> leads to.</summary>
/// <param name="Kind">What stands there (<see cref="FileKind.Missing"/> when nothing does, or when it lies outside).</param>
/// <param name="RealPath">The path with every link resolved, or null when nothing is there.</param>
/// <param name="Outside">True when the real path leaves the folder: it is not to be read.</param>
public readonly record struct ConfinedTarget(FileKind Kind, string? RealPath, bool Outside);
