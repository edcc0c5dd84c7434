using Pageweaver.Platform.Scene;

namespace Pageweaver.Interaction;

/// <summary>
/// The narration that paces the page's words while the teacher's narration controls are on: the stanza manager hands it
/// the stanzas to narrate, the graphics a star word prompted and the call to stop, and times the words by its clock,
/// without knowing the narration subsystem that provides it.
/// </summary>
public interface IStanzaNarration
{
    /// <summary>The clock the narrated words are timed by.</summary>
    NarrationClock Clock { get; }

    /// <summary>Narrates <paramref name="stanzas"/> from <paramref name="clipStart"/> seconds into the page clip, stopping at <paramref name="end"/> when one is given.</summary>
    void Begin(IReadOnlyList<StanzaObject> stanzas, float clipStart, float? end);

    /// <summary>Takes on the performances a star word's step set off on <paramref name="actor"/>, so that a pause holds them.</summary>
    void Prompted(SceneObject actor);

    /// <summary>True while a narration is under way: waiting for its clip, playing, held by a pause, or with word steps still to come.</summary>
    bool IsUnderway { get; }

    /// <summary>Forgets the narration under way.</summary>
    void End();
}
