using System.Text.RegularExpressions;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Story;

/// <summary>
/// Cuts the text of JSON objects out of a larger JSON text by the key they stand under, without parsing the whole
/// text: a regular expression finds the key and counting braces finds the object's end. The key is a pattern, so a
/// full stop in it matches any character; braces inside strings are counted like any other brace.
/// </summary>
public static class JsonHelper
{
    private const string ObjectTail = "\"\\s*:\\s*\\{";
    private const string ArrayTail = "\"\\s*:\\s*\\[\\s*{";

    // The key is a pattern made from outside text; a pathological one must not hold the main thread.
    private static readonly TimeSpan MatchTimeout = TimeSpan.FromSeconds(2);

    /// <summary>The text of the first object stored under the key <paramref name="handle"/>, or null when there is none or it does not end.</summary>
    public static string? GetJsonObject(string json, string handle) =>
        MatchEnds(json, handle, ObjectTail, firstOnly: true) is [var end] ? ScanObject(json, end, out _) : null;

    /// <summary>
    /// The texts of every object stored under the key <paramref name="handle"/>, in text order, objects inside an
    /// earlier one included; null when there is none, or when one of them does not end.
    /// </summary>
    public static List<string>? GetJsonObjects(string json, string handle)
    {
        if (MatchEnds(json, handle, ObjectTail, firstOnly: false) is not { } ends)
        {
            return null;
        }

        var objects = new List<string>(ends.Count);
        foreach (var end in ends)
        {
            if (ScanObject(json, end, out _) is not { } found)
            {
                return null;
            }

            objects.Add(found);
        }

        return objects;
    }

    /// <summary>
    /// The texts of the object elements of the first array stored under the key <paramref name="handle"/> whose first
    /// element is an object, up to the array's end or to its first element that is not an object; null when there is
    /// no such array or the text ends first.
    /// </summary>
    public static List<string>? GetJsonObjectArray(string json, string handle)
    {
        if (MatchEnds(json, handle, ArrayTail, firstOnly: true) is not [var position])
        {
            return null;
        }

        var elements = new List<string>();
        var bracketDepth = 1;
        while (true)
        {
            // Only a square bracket right after an element's brace moves the depth; valid JSON never has one there.
            var change = position < json.Length ? json[position] switch { '[' => 1, ']' => -1, _ => 0 } : 0;
            if (ScanObject(json, position, out var next) is not { } element)
            {
                return null;
            }

            elements.Add(element);
            bracketDepth += change;

            position = -1;
            for (var i = next; i < json.Length; i++)
            {
                if (bracketDepth == 1 && json[i] == ']')
                {
                    return elements;
                }

                if (json[i] == '{')
                {
                    position = i + 1;
                    break;
                }
            }

            if (position < 0)
            {
                return null;
            }
        }
    }

    /// <summary>
    /// Reads from <paramref name="start"/>, just after an opening brace, to the brace that closes it; answers "{" and
    /// everything read, or null when the text ends first. <paramref name="next"/> is the index after the closing brace.
    /// </summary>
    private static string? ScanObject(string json, int start, out int next)
    {
        var depth = 1;
        for (var i = start; i < json.Length; i++)
        {
            depth += json[i] switch { '{' => 1, '}' => -1, _ => 0 };
            if (depth == 0)
            {
                next = i + 1;
                return string.Concat("{", json.AsSpan(start, next - start));
            }
        }

        next = json.Length;
        return null;
    }

    /// <summary>
    /// Where the matches of the quoted key <paramref name="handle"/> (taken as a pattern) followed by
    /// <paramref name="tail"/> end, one after another; null when there is none, or, with an error logged, when the key
    /// is not a valid pattern or the search takes too long.
    /// </summary>
    private static List<int>? MatchEnds(string json, string handle, string tail, bool firstOnly)
    {
        try
        {
            var ends = new List<int>();
            for (var match = new Regex("\"" + handle + tail, RegexOptions.None, MatchTimeout).Match(json); match.Success; match = match.NextMatch())
            {
                ends.Add(match.Index + match.Length);
                if (firstOnly)
                {
                    break;
                }
            }

            return ends.Count > 0 ? ends : null;
        }
        catch (RegexMatchTimeoutException)
        {
            Log.Error("JsonHelper: looking for the key \"{0}\" took too long; nothing was found.", handle);
            return null;
        }
        catch (ArgumentException e)
        {
            Log.Error("JsonHelper: the key \"{0}\" is not a valid pattern: {1}", handle, e.Message);
            return null;
        }
    }
}
