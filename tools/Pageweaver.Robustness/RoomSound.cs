namespace Pageweaver.Robustness;

/// <summary>The room a benchmark reading is heard in: a quiet one, room noise 20 dB under the voice, or an echo.</summary>
public enum RoomSound
{
    /// <summary>The voice alone.</summary>
    Quiet = 0,

    /// <summary>Steady room noise (low-passed, as a fan or a classroom's hum) 20 dB under the voice.</summary>
    Noise20dB = 1,

    /// <summary>Echoes off the walls: the voice again after 45, 90 and 140 ms, each fainter.</summary>
    Echo = 2,
}
