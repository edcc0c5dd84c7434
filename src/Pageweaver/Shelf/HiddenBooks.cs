using Pageweaver.Platform.Storage;

namespace Pageweaver.Shelf;

/// <summary>
/// The books a teacher took off the shelf without deleting them (the sample library's, which the app ships): their
/// bundle names in the preference "HiddenBooks", one a line. The shelf leaves them out; the settings page can show them again.
/// </summary>
public static class HiddenBooks
{
    /// <summary>The preference's key.</summary>
    public const string PrefsKey = "HiddenBooks";

    /// <summary>The bundle names hidden now.</summary>
    public static IReadOnlySet<string> In(PreferenceStore i_preferences) =>
        i_preferences.GetString(PrefsKey).Split('\n', StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal);

    /// <summary>Hides the book of <paramref name="i_bundle"/>, or shows it again, and saves that at once.</summary>
    public static void Set(PreferenceStore i_preferences, string i_bundle, bool i_hidden)
    {
        var hidden = In(i_preferences).ToHashSet(StringComparer.Ordinal);
        if (i_hidden ? hidden.Add(i_bundle) : hidden.Remove(i_bundle))
        {
            i_preferences.SetString(PrefsKey, string.Join('\n', hidden.Order(StringComparer.Ordinal)));
        }
    }
}
