namespace Pageweaver.Platform.Assets;

/// <summary>The kinds of asset a bundle indexes; a look-up goes by name and kind together.</summary>
public enum AssetKind
{
    /// <summary>A text file (a story document, for example), kind "text".</summary>
    Text,

    /// <summary>A PNG picture as RGBA pixels, kind "texture".</summary>
    Texture,

    /// <summary>A part of a picture with a pivot and pixels per unit, kind "sprite".</summary>
    Sprite,

    /// <summary>A colour and a shader name, kind "material".</summary>
    Material,

    /// <summary>A TrueType font with its metrics, kind "font".</summary>
    Font,

    /// <summary>A WAV or Ogg Vorbis sound, kind "audio".</summary>
    AudioClip,

    /// <summary>A scene object tree with its components' settings, kind "template".</summary>
    ObjectTemplate,

    /// <summary>Sprite frames shown one after another, kind "spriteAnimation".</summary>
    SpriteFrameAnimation,

    /// <summary>Animator states and the triggers between them, kind "animatorController".</summary>
    AnimatorController,
}
