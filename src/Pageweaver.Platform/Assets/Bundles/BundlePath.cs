namespace Pageweaver.Platform.Assets.Bundles;

/// <summary>Normalised relative paths inside a bundle: forward slashes, no empty or "." parts, never leaving the bundle.</summary>
internal static class BundlePath
{
    /// <summary>The normalised form of <paramref name="path"/>, or null when it is empty, rooted or climbs out of the bundle.</summary>
    public static string? Normalise(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\0'))
        {
            return null;
        }

        var unified = path.Replace('\\', '/');
        if (unified.StartsWith('/') || (unified.Length >= 2 && unified[1] == ':'))
        {
            return null;
        }

        var parts = new List<string>();
        foreach (var part in unified.Split('/'))
        {
            if (part.Length == 0 || part == ".")
            {
                continue;
            }

            if (part == "..")
            {
                if (parts.Count == 0)
                {
                    return null;
                }

                parts.RemoveAt(parts.Count - 1);
                continue;
            }

            parts.Add(part);
        }

        return parts.Count == 0 ? null : string.Join('/', parts);
    }
}
