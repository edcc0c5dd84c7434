namespace Pageweaver.Reading;

/// <summary>
/// Finds the pauses that end a reader's utterances in 16 kHz sound: 10 ms frames louder than the room's quiet (a
/// slowly followed floor, at least a fixed level) are voice, and <see cref="PauseSeconds"/> of quiet after voice is a
/// pause. The recogniser's own speech detection does not settle when it keeps the silences, which the word times need.
/// </summary>
public sealed class PauseDetector
{
    /// <summary>How long the quiet after voice lasts before it counts as a pause, in seconds.</summary>
    public const double PauseSeconds = 0.5;

    private const int FrameSamples = SpeechRecogniser.SampleRate / 100;
    private const double LeastVoice = 300;
    private const double FloorFactor = 4;

    private double floor = 100;
    private int inFrame;
    private double frameEnergy;
    private int quietFrames;

    /// <summary>True while voice has been heard and no pause has followed it yet.</summary>
    public bool InVoice { get; private set; }

    /// <summary>Takes the next samples; gives true when a pause ended the voice within them.</summary>
    public bool Hear(ReadOnlySpan<short> samples)
    {
        bool paused = false;
        foreach (short sample in samples)
        {
            frameEnergy += (double)sample * sample;
            if (++inFrame < FrameSamples)
            {
                continue;
            }

            paused |= EndFrame(Math.Sqrt(frameEnergy / FrameSamples));
            inFrame = 0;
            frameEnergy = 0;
        }

        return paused;
    }

    private bool EndFrame(double level)
    {
        // The floor sinks at once to a quieter frame and rises slowly, so a long stretch of voice does not lift it much.
        floor = level < floor ? level : floor + ((level - floor) * 0.002);
        if (level > Math.Max(LeastVoice, floor * FloorFactor))
        {
            InVoice = true;
            quietFrames = 0;
            return false;
        }

        if (InVoice && ++quietFrames >= PauseSeconds * 100)
        {
            InVoice = false;
            quietFrames = 0;
            return true;
        }

        return false;
    }
}
