using System.Numerics;
using System.Text.Json;
using Pageweaver.Platform.Assets.Bundles;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Platform.Assets.Templates;

/// <summary>
/// The settings of one component in an object template: its JSON object, read by key with a default
/// for keys that are absent. A value of the wrong kind logs a warning naming the template and keeps the
/// default. Asset names are looked up in the bundle (or resources) the template came from.
/// </summary>
public readonly struct ComponentSettings
{
    private readonly AssetBundle? source;

    internal ComponentSettings(JsonElement element, string templateName, string componentType, AssetBundle? source)
    {
        Element = element;
        TemplateName = templateName;
        ComponentType = componentType;
        this.source = source;
    }

    /// <summary>The component's JSON object as written, for readers of their own shapes.</summary>
    public JsonElement Element { get; }

    /// <summary>The template's name, for messages.</summary>
    public string TemplateName { get; }

    /// <summary>The component type's registered name, for messages.</summary>
    public string ComponentType { get; }

    /// <summary>True when the key is present and not null.</summary>
    public bool Has(string key) => JsonValues.TryGetProperty(Element, key, out _);

    /// <summary>A text setting.</summary>
    public string GetString(string key, string fallback = "") => Read(key, fallback, "text", (JsonElement v, out string r) => JsonValues.TryString(v, out r));

    /// <summary>A number setting.</summary>
    public float GetFloat(string key, float fallback = 0f) => Read(key, fallback, "number", JsonValues.TryFloat);

    /// <summary>A whole-number setting.</summary>
    public int GetInt(string key, int fallback = 0) => Read(key, fallback, "whole number", JsonValues.TryInt);

    /// <summary>A true-or-false setting.</summary>
    public bool GetBool(string key, bool fallback = false) => Read(key, fallback, "true or false", JsonValues.TryBool);

    /// <summary>A setting of two numbers.</summary>
    public Vector2 GetVector2(string key, Vector2 fallback = default) => Read(key, fallback, "pair of numbers", JsonValues.TryVector2);

    /// <summary>A setting of three numbers.</summary>
    public Vector3 GetVector3(string key, Vector3 fallback = default) => Read(key, fallback, "triple of numbers", JsonValues.TryVector3);

    /// <summary>A colour setting, [r, g, b] or [r, g, b, a], kept as written.</summary>
    public Color GetColor(string key, Color fallback) => Read(key, fallback, "colour", JsonValues.TryColor);

    /// <summary>A setting that is a list of texts.</summary>
    public List<string> GetStrings(string key) => Read(key, new List<string>(), "list of texts", JsonValues.TryStrings);

    /// <summary>A setting of exactly <paramref name="count"/> numbers; zeros when absent.</summary>
    public float[] GetNumbers(string key, int count) =>
        Read(key, new float[count], $"list of {count} numbers", (JsonElement v, out float[] r) => JsonValues.TryFloats(v, count, out r));

    /// <summary>The assets named by a list-of-texts setting, in order; an entry is null (with a warning) where the bundle has no such asset.</summary>
    public List<T?> GetAssets<T>(string key) where T : Asset
    {
        var found = new List<T?>();
        foreach (var name in GetStrings(key))
        {
            found.Add(Find<T>(name, key));
        }

        return found;
    }

    /// <summary>The asset named by a text setting, from the template's own bundle; null (with a warning) when it names none.</summary>
    public T? GetAsset<T>(string key) where T : Asset
    {
        if (!Has(key))
        {
            return null;
        }

        return Find<T>(GetString(key), key);
    }

    private T? Find<T>(string name, string key) where T : Asset
    {
        var asset = source?.Load<T>(name);
        if (asset is null)
        {
            Log.Warning("Object template \"{0}\": the {1} \"{2}\" named by \"{3}\" of {4} is not in its bundle.", TemplateName, AssetKinds.Word(AssetKinds.Of<T>()), name, key, ComponentType);
        }

        return asset;
    }

    private T Read<T>(string key, T fallback, string what, JsonTryRead<T> read)
    {
        if (!JsonValues.TryGetProperty(Element, key, out var value))
        {
            return fallback;
        }

        if (read(value, out var result))
        {
            return result;
        }

        Log.Warning("Object template \"{0}\": the setting \"{1}\" of {2} is not a {3}; it is left at its default.", TemplateName, key, ComponentType, what);
        return fallback;
    }
}
