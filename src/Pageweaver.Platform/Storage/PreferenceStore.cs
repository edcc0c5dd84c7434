using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pageweaver.Platform.Json;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Platform.Storage;

/// <summary>
/// The engine's key/value preference store: integers, floats and texts by key, one value per key. Every change is
/// written to its JSON file at once (atomically), so a choice survives a power cut. A damaged file is set aside
/// with a warning and the defaults apply; a save that fails keeps the values in memory with a warning.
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

    /// <summary>Stores an integer under <paramref name="key"/>, replacing any value, and saves.</summary>
    public void SetInt(string key, int value) => Set(key, value);

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or it is of another kind.</summary>
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var value) && value is float stored ? stored : defaultValue;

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
        var sections = new JsonObject { [IntSection] = new JsonObject(), [FloatSection] = new JsonObject(), [StringSection] = new JsonObject() };
        foreach (var (key, value) in values.OrderBy(pair => pair.Key, StringComparer.Ordinal))
        {
            var (section, node) = value switch
            {
                int number => (IntSection, JsonValue.Create(number)),
                float number => (FloatSection, JsonValue.Create(number)),
                _ => (StringSection, JsonValue.Create((string)value)),
            };
            sections[section]!.AsObject()[key] = node;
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

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        Save();
    }

    private void Load()
    {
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
        else
        {
            problem = ReadFile();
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

    // Fills the values from the file, all or nothing, and returns what is wrong with it, or null when it is sound.
    private string? ReadFile()
    {
        string text;
        try
        {
            text = RegularFile.ReadAllText(FilePath, StrictUtf8);
        }
        catch (DecoderFallbackException)
        {
            return "not UTF-8 text";
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return $"unreadable: {exception.Message}";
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
