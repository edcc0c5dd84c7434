using System.Globalization;

namespace Pageweaver.Interaction;

/// <summary>
/// A pace the narration can be read at: 1x (the recording's own), 0.75x or 0.5x. It names itself on the buttons and in
/// the usage events, picks its button picture and is kept in the preferences as the float of its rate; the default is 1x.
/// </summary>
public readonly struct NarrationSpeed : IEquatable<NarrationSpeed>
{
    private static readonly float[] Rates = [1f, 0.75f, 0.5f];

    private readonly int index;

    private NarrationSpeed(int index) => this.index = index;

    /// <summary>The recording's own pace, 1x.</summary>
    public static NarrationSpeed Normal => default;

    /// <summary>Every speed a child or teacher can choose, from normal to slowest.</summary>
    public static IReadOnlyList<NarrationSpeed> All { get; } = [new(0), new(1), new(2)];

    /// <summary>How many clip seconds pass in a second of reading: 1, 0.75 or 0.5.</summary>
    public float Rate => Rates[index];

    /// <summary>True at the recording's own pace, where no slowed copy of a clip is needed.</summary>
    public bool IsNormal => index == 0;

    /// <summary>The speed the speed button goes to from this one: 1x, 0.75x, 0.5x, then 1x again.</summary>
    public NarrationSpeed Next => new((index + 1) % Rates.Length);

    /// <summary>The rate as written in messages: "1", "0.75" or "0.5".</summary>
    public string Text => Rate.ToString(CultureInfo.InvariantCulture);

    /// <summary>The name the usage events and the settings buttons give it: "1x", "0.75x" or "0.5x".</summary>
    public string Label => Text + "x";

    /// <summary>The text on its settings button: "1×", "0.75×" or "0.5×".</summary>
    public string ButtonText => Text + "\u00D7";

    /// <summary>The app resource of the speed button's picture at this speed: "Book/narration_speed_1", "_075" or "_05".</summary>
    public string SpriteName => "Book/narration_speed_" + Text.Replace(".", string.Empty, StringComparison.Ordinal);

    /// <summary>The float the preferences keep for it.</summary>
    public float Stored => Rate;

    /// <summary>Two speeds are equal when they read at the same rate.</summary>
    public static bool operator ==(NarrationSpeed left, NarrationSpeed right) => left.Equals(right);

    /// <summary>Two speeds differ when they read at different rates.</summary>
    public static bool operator !=(NarrationSpeed left, NarrationSpeed right) => !left.Equals(right);

    /// <summary>The speed a stored float stands for, or null when it is none of the speeds (a damaged or foreign value).</summary>
    public static NarrationSpeed? FromStored(float stored)
    {
        int found = Array.IndexOf(Rates, stored);
        return found < 0 ? null : new NarrationSpeed(found);
    }

    /// <inheritdoc />
    public bool Equals(NarrationSpeed other) => index == other.index;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is NarrationSpeed other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => index;

    /// <inheritdoc />
    public override string ToString() => Label;
}
