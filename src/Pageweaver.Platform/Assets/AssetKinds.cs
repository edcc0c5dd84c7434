using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Platform.Assets.Templates;

namespace Pageweaver.Platform.Assets;

/// <summary>The words that name asset kinds in a bundle index, and the kind of each asset class.</summary>
public static class AssetKinds
{
    private static readonly Dictionary<string, AssetKind> ByWord = new(StringComparer.Ordinal)
    {
        ["text"] = AssetKind.Text,
        ["texture"] = AssetKind.Texture,
        ["sprite"] = AssetKind.Sprite,
        ["material"] = AssetKind.Material,
        ["font"] = AssetKind.Font,
        ["audio"] = AssetKind.AudioClip,
        ["template"] = AssetKind.ObjectTemplate,
        ["spriteAnimation"] = AssetKind.SpriteFrameAnimation,
        ["animatorController"] = AssetKind.AnimatorController,
    };

    /// <summary>The index word of a kind, as written in bundle.json.</summary>
    public static string Word(AssetKind kind) => ByWord.First(pair => pair.Value == kind).Key;

    /// <summary>The kind an index word names; false for a word that names none.</summary>
    public static bool TryParse(string word, out AssetKind kind) => ByWord.TryGetValue(word, out kind);

    /// <summary>The kind of assets of class <typeparamref name="T"/>.</summary>
    public static AssetKind Of<T>() where T : Asset => Of(typeof(T));

    /// <summary>The kind of assets of the given class.</summary>
    public static AssetKind Of(Type type) => type switch
    {
        _ when type == typeof(TextAsset) => AssetKind.Text,
        _ when type == typeof(Texture) => AssetKind.Texture,
        _ when type == typeof(Sprite) => AssetKind.Sprite,
        _ when type == typeof(Material) => AssetKind.Material,
        _ when type == typeof(FontAsset) => AssetKind.Font,
        _ when type == typeof(AudioClip) => AssetKind.AudioClip,
        _ when type == typeof(ObjectTemplate) => AssetKind.ObjectTemplate,
        _ when type == typeof(SpriteFrameAnimation) => AssetKind.SpriteFrameAnimation,
        _ when type == typeof(AnimatorController) => AssetKind.AnimatorController,
        _ => throw new ArgumentException($"{type.Name} is no asset class a bundle can hold.", nameof(type)),
    };
}
