using System.Numerics;
using Pageweaver.Platform.Rendering;

namespace Pageweaver.Platform.Assets;

/// <summary>
/// A named state of an animator controller: a short clip of <see cref="Length"/> seconds over the
/// object's scale, its colour and its sprite frames, looping or not; a clip that does not loop may go on to <see cref="Next"/>.
/// </summary>
public sealed class AnimatorState(
    string name,
    float length,
    bool loop,
    IReadOnlyList<Keyframe<Vector3>> scale,
    IReadOnlyList<Keyframe<Color>> color,
    IReadOnlyList<Keyframe<Sprite?>> sprites,
    string? next)
{
    /// <summary>The state's name.</summary>
    public string Name { get; } = name;

    /// <summary>The clip's length in seconds.</summary>
    public float Length { get; } = length;

    /// <summary>True when the clip starts over at its end.</summary>
    public bool Loop { get; } = loop;

    /// <summary>Local scale keys, interpolated linearly.</summary>
    public IReadOnlyList<Keyframe<Vector3>> Scale { get; } = scale;

    /// <summary>Colour keys, interpolated linearly.</summary>
    public IReadOnlyList<Keyframe<Color>> Color { get; } = color;

    /// <summary>Sprite keys; each sprite shows from its time until the next key.</summary>
    public IReadOnlyList<Keyframe<Sprite?>> Sprites { get; } = sprites;

    /// <summary>The state to go on to when a clip that does not loop ends, or null to stay on its last values.</summary>
    public string? Next { get; } = next;

    /// <summary>The scale at <paramref name="time"/> seconds into the clip; false when the clip does not animate scale.</summary>
    public bool TrySampleScale(float time, out Vector3 value) =>
        TrySample(Scale, time, static (a, b, t) => Vector3.Lerp(a, b, t), out value);

    /// <summary>The colour at <paramref name="time"/> seconds into the clip; false when the clip does not animate colour.</summary>
    public bool TrySampleColor(float time, out Color value) =>
        TrySample(Color, time, static (a, b, t) => Rendering.Color.LerpUnclamped(a, b, t), out value);

    /// <summary>The sprite at <paramref name="time"/> seconds into the clip; false when the clip has no sprite keys.</summary>
    public bool TrySampleSprite(float time, out Sprite? value) =>
        TrySample(Sprites, time, static (a, _, _) => a, out value);

    private static bool TrySample<T>(IReadOnlyList<Keyframe<T>> keys, float time, Func<T, T, float, T> blend, out T value)
    {
        value = default!;
        if (keys.Count == 0)
        {
            return false;
        }

        if (time <= keys[0].Time)
        {
            value = keys[0].Value;
            return true;
        }

        for (int i = 1; i < keys.Count; i++)
        {
            if (time < keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                value = blend(a.Value, b.Value, (time - a.Time) / (b.Time - a.Time));
                return true;
            }
        }

        value = keys[^1].Value;
        return true;
    }
}
