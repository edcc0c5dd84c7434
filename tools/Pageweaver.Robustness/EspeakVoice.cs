namespace Pageweaver.Robustness;

/// <summary>An espeak-ng voice to read with: its name, pitch (espeak-ng's default is 50) and rate in words per minute (its default is 175).</summary>
public sealed record EspeakVoice(string Name, int Pitch, int Rate)
{
    /// <summary>The voice that stands in for a child: US English at a higher pitch and a slower rate.</summary>
    public static readonly EspeakVoice StandIn = new("en-us", 70, 130);

    /// <summary>Reads a voice given as NAME:PITCH:RATE (as "en-us+f3:80:110"); null when it is not in that form.</summary>
    public static EspeakVoice? Parse(string text)
    {
        var parts = text.Split(':');
        return parts.Length == 3 && parts[0].Length > 0
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pitch) && pitch <= 99
            && int.TryParse(parts[2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int rate) && rate is >= 80 and <= 450
            ? new EspeakVoice(parts[0], pitch, rate)
            : null;
    }
}
