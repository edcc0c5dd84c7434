using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pageweaver.Platform.Json;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Platform.Storage;

/// <summary>
/// The engine's key/value preference store: integers, floats and texts by key, one value per key. Every change is
/// written to its JSON file at once (atomically), so a choice survives a power cut. A damaged file is set aside
/// with a warning and the defaults apply; a file that cannot be read at all (no permission, a failing disk) is left
/// as it is, never written over, and the defaults apply; a save that fails keeps the values in memory with a warning.
/// Main thread only.
/// </summary>
public sealed class PreferenceStore
{
    // The file holds one object per kind, so that a float stays a float even when it is a whole number.
    private const string IntSection = "int";
    private const string FloatSection = "float";
    private const string StringSection = "string";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Func<DateTime> localNow;
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    // Why the file could not be read when the store opened, or null. Such a file may hold sound preferences that
    // this run cannot see, so it is not written over; the values of this run are kept in memory only.
    private string? unreadable;
    private bool unsavedReported;

    // The keys whose stored value was read as its default because it lay outside the key's values, said once each.
    private readonly HashSet<string> outOfRangeReported = new(StringComparer.Ordinal);

    /// <summary>Opens the store kept in the file at <paramref name="path"/>; <paramref name="localNow"/> dates a damaged file set aside.</summary>
    public PreferenceStore(string path, Func<DateTime> localNow)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(localNow);
        FilePath = path;
        this.localNow = localNow;
        Load();
    }

    /// <summary>The file the preferences are kept in.</summary>
    public string FilePath { get; }

    /// <summary>The integer stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or it is of another kind.</summary>
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var value) && value is int stored ? stored : defaultValue;

    /// <summary>
    /// The integer stored under <paramref name="key"/> when <paramref name="allowed"/> accepts it, else <paramref name="defaultValue"/>;
    /// a stored value that is refused or of another kind is said once, with a warning, and left in the file until the key is set.
    /// </summary>
    public int GetInt(string key, int defaultValue, Predicate<int> allowed) => Within(key, defaultValue, allowed);

    /// <summary>Stores an integer under <paramref name="key"/>, replacing any value, and saves.</summary>
    public void SetInt(string key, int value) => Set(key, value);

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or it is of another kind.</summary>
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var value) && value is float stored ? stored : defaultValue;

    /// <summary>
    /// The float stored under <paramref name="key"/> when <paramref name="allowed"/> accepts it, else <paramref name="defaultValue"/>;
    /// a stored value that is refused or of another kind is said once, with a warning, and left in the file until the key is set.
    /// </summary>
    public float GetFloat(string key, float defaultValue, Predicate<float> allowed) => Within(key, defaultValue, allowed);

    /// <summary>Stores a float under <paramref name="key"/>, replacing any value, and saves; JSON cannot hold NaN or infinity, so they are refused.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="value"/> is NaN or infinite.</exception>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "A preference float must be a finite number.");
        }

        Set(key, value);
    }

    /// <summary>The text stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or it is of another kind.</summary>
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var value) && value is string stored ? stored : defaultValue;

    /// <summary>Stores a text under <paramref name="key"/>, replacing any value, and saves.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    /// <summary>True when a value of any kind is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Removes the value under <paramref name="key"/>, if any, and saves.</summary>
    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            Save();
        }
    }

    /// <summary>Removes every value and saves.</summary>
    public void DeleteAll()
    {
        values.Clear();
        Save();
    }

    /// <summary>Writes every value to the file; on failure the values stay in memory, the old file stays intact and a warning is logged.</summary>
    public void Save()
    {
        if (unreadable is not null)
        {
            if (!unsavedReported)
            {
                unsavedReported = true;
                Log.Warning("The preferences are kept until the app closes and not saved: {0} could not be read ({1}), so it is not written over.", FilePath, unreadable);
            }

            return;
        }

        var sections = new JsonObject { [IntSection] = new JsonObject(), [FloatSection] = new JsonObject(), [StringSection] = new JsonObject() };
        foreach (var (key, value) in values.OrderBy(pair => pair.Key, StringComparer.Ordinal))
        {
            var section = value switch
            {
                int => IntSection,
                float => FloatSection,
                _ => StringSection,
            };
            sections[section]!.AsObject()[key] = Node(value);
        }

        try
        {
            AtomicFile.WriteAllText(FilePath, JsonTree.WriteCompact(sections));
        }
        catch (IOException exception)
        {
            Log.Warning("Could not save the preferences to {0} ({1}); the values are kept until the app closes.", FilePath, exception.Message);
        }
    }

    private T Within<T>(string key, T defaultValue, Predicate<T> allowed)
        where T : notnull
    {
        if (!values.TryGetValue(key, out var stored))
        {
            return defaultValue;
        }

        if (stored is T value && allowed(value))
        {
            return value;
        }

        if (outOfRangeReported.Add(key))
        {
            Log.Warning("The preference \"{0}\" holds {1}, which is not one of its values; it is read as {2}.", key, Node(stored).ToJsonString(), Node(defaultValue).ToJsonString());
        }

        return defaultValue;
    }

    // A stored value (an int, a float or a string) as the file holds it.
    private static JsonValue Node(object value) => value switch
    {
        int number => JsonValue.Create(number),
        float number => JsonValue.Create(number),
        _ => JsonValue.Create((string)value),
    };

    private void Set(string key, object value)
    {
        outOfRangeReported.Remove(key);
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        Save();
    }

    private void Load()
    {
        // A link out of the data folder would have the preferences read from, and written beside, a file elsewhere.
        try
        {
            if (DataFolderEntry.KeepInside(Path.GetDirectoryName(Path.GetFullPath(FilePath))!, FilePath, localNow) is { } kept)
            {
                Log.Warning("The preference file {0} {1}; the default preferences apply.", FilePath, kept);
            }
        }
        catch (IOException exception)
        {
            unreadable = exception.Message;
            Log.Warning("The preference file {0} leads out of the data folder and could not be kept aside ({1}); the default preferences apply.", FilePath, exception.Message);
            return;
        }

        var kind = RegularFile.KindOf(FilePath);
        string? problem;
        if (kind == FileKind.Missing)
        {
            return;
        }
        else if (kind != FileKind.Regular)
        {
            // Never opened: reading a FIFO would wait for ever.
            problem = $"{RegularFile.Describe(kind)} is in its place";
        }
        else if (!TryReadBytes(out var bytes))
        {
            return;
        }
        else
        {
            problem = ReadFile(bytes);
        }

        if (problem is null)
        {
            return;
        }

        try
        {
            var aside = AtomicFile.SetAside(FilePath, localNow());
            Log.Warning("The preference file {0} is damaged ({1}); it was kept as {2} and the default preferences apply.", FilePath, problem, aside);
        }
        catch (IOException exception)
        {
            Log.Warning("The preference file {0} is damaged ({1}) and could not be kept aside ({2}); the default preferences apply.", FilePath, problem, exception.Message);
        }
    }

    // A file that cannot be read is not damage: it is named, left where it is, and the defaults apply.
    private bool TryReadBytes(out byte[] bytes)
    {
        try
        {
            bytes = RegularFile.ReadAllBytes(FilePath);
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            bytes = [];
            unreadable = exception.Message;
            Log.Warning("The preference file {0} cannot be read ({1}); it is left as it is and the default preferences apply.", FilePath, exception.Message);
            return false;
        }
    }

    // Fills the values from the file's bytes, all or nothing, and returns what is wrong with them, or null when they are sound.
    private string? ReadFile(byte[] bytes)
    {
        string text;
        try
        {
            var bom = Encoding.UTF8.Preamble;
            text = StrictUtf8.GetString(bytes.AsSpan().StartsWith(bom) ? bytes.AsSpan(bom.Length) : bytes);
        }
        catch (DecoderFallbackException)
        {
            return "not UTF-8 text";
        }

        JsonNode? root;
        try
        {
            root = JsonTree.Parse(text);
        }
        catch (RecordFormatException exception)
        {
            return $"not valid JSON at line {exception.LineNumber}, byte {exception.BytePositionInLine}";
        }

        if (root is not JsonObject sections)
        {
            return "not a JSON object";
        }

        var read = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (name, section) in sections)
        {
            if (name is not (IntSection or FloatSection or StringSection) || section is not JsonObject entries)
            {
                return $"\"{name}\" is not a section of ints, floats or strings";
            }

            foreach (var (key, node) in entries)
            {
                if (ReadValue(name, node) is not { } value)
                {
                    return $"the {name} \"{key}\" has a value of the wrong kind";
                }

                if (!read.TryAdd(key, value))
                {
                    return $"the key \"{key}\" is stored twice";
                }
            }
        }

        foreach (var (key, value) in read)
        {
            values[key] = value;
        }

        return null;
    }

    private static object? ReadValue(string section, JsonNode? node)
    {
        if (node is not JsonValue value)
        {
            return null;
        }

        return section switch
        {
            IntSection when value.GetValueKind() == JsonValueKind.Number && value.TryGetValue<int>(out var number) => number,
            FloatSection when value.GetValueKind() == JsonValueKind.Number && value.TryGetValue<float>(out var number) && float.IsFinite(number) => number,
            StringSection when value.TryGetValue<string>(out var text) => text,
            _ => null,
        };
    }
}
