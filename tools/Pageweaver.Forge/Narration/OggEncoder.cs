using System.Globalization;

namespace Pageweaver.Forge.Narration;

/// <summary>Encodes clips as Ogg Vorbis with oggenc, at a low quality that suits speech and keeps the library small.</summary>
/// <param name="workFolder">Folder for the WAV handed to the encoder.</param>
internal sealed class OggEncoder(string workFolder)
{
    /// <summary>oggenc's quality setting (-1 is its smallest, plenty for synthetic speech).</summary>
    public const int Quality = -1;

    /// <summary>Encodes the clip into the file. The stream serial number comes from the clip's name, so the same clip always gives the same bytes; several clips may be encoded at once.</summary>
    /// <exception cref="ToolException">oggenc is missing or failed.</exception>
    public void Encode(PcmClip clip, string name, string oggPath)
    {
        // A file of its own for each clip, so clips can be encoded side by side.
        var wav = Path.Combine(workFolder, $"oggenc-{Path.GetRandomFileName()}.wav");
        File.WriteAllBytes(wav, clip.ToWav());
        ExternalTool.Run("oggenc", "vorbis-tools",
        [
            "--quiet", $"--quality={Quality}", "--serial", SerialFor(name).ToString(CultureInfo.InvariantCulture),
            "--output", oggPath, wav,
        ]);
        File.Delete(wav);
    }

    private static int SerialFor(string name)
    {
        var hash = 17;
        foreach (var ch in name)
            hash = unchecked(hash * 31 + ch);
        return hash & 0x7FFFFFFF;
    }
}
