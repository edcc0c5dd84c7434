using System.Text;

namespace Pageweaver.Analytics;

/// <summary>
/// Text as the server can store it. PostgreSQL's text and jsonb hold no U+0000 and no half of a surrogate pair, and
/// refuse a whole batch for one such character; each becomes U+FFFD, the replacement character, and the rest of the
/// text is kept as it is.
/// </summary>
public static class ServerText
{
    /// <summary>The character that stands for one the server cannot store.</summary>
    public const char Replacement = '\uFFFD';

    /// <summary>The text with every character the server cannot store replaced; the same instance when there is none.</summary>
    public static string Safe(string text)
    {
        var first = FirstUnsafe(text);
        if (first < 0)
        {
            return text;
        }

        var safe = new StringBuilder(text.Length);
        safe.Append(text, 0, first);
        for (var i = first; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                safe.Append(c).Append(text[++i]);
            }
            else
            {
                safe.Append(c == '\0' || char.IsSurrogate(c) ? Replacement : c);
            }
        }

        return safe.ToString();
    }

    /// <summary>The text made safe, or null for null.</summary>
    public static string? SafeOrNull(string? text) => text is null ? null : Safe(text);

    private static int FirstUnsafe(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\0')
            {
                return i;
            }

            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return i;
            }
        }

        return -1;
    }
}
