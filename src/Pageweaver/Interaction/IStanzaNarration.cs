namespace Pageweaver.Interaction;

/// <summary>
/// The narration that paces the page's words while the teacher's narration controls are on: the stanza manager hands it
/// the stanzas to narrate, asks it to stop and reads its pace, without knowing the narration subsystem that provides it.
/// </summary>
public interface IStanzaNarration
{
    /// <summary>The pace the words are narrated at; 1 is the recording's own.</summary>
    float Speed { get; }

    /// <summary>Narrates <paramref name="stanzas"/> from <paramref name="clipStart"/> seconds into the page clip, stopping at <paramref name="end"/> when one is given.</summary>
    void Begin(IReadOnlyList<StanzaObject> stanzas, float clipStart, float? end);

    /// <summary>Forgets the narration under way.</summary>
    void End();
}
