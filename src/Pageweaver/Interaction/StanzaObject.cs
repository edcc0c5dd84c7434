using Pageweaver.Performance;
using Pageweaver.Platform.Scene;
using Pageweaver.StoryDocument;

namespace Pageweaver.Interaction;

/// <summary>
/// One stanza of a page: its record, its words in reading order, and the word last tapped in it. It schedules and
/// cancels its words' auto-play steps.
/// </summary>
public class StanzaObject : Component
{
    /// <summary>The stanza's record of the story document.</summary>
    public TextClass? stanzaValue;

    /// <summary>The stanza's words in reading order.</summary>
    public List<GTinkerText> tinkerTexts = [];

    /// <summary>The canvas's stanza manager; set by the text layout.</summary>
    public GStanzaManager? stanzaManager;

    /// <summary>The stanza's laid-out width.</summary>
    public float width;

    private GTinkerText? mouseDownTinkerText;

    private GTinkerText? mouseCurrentlyDownTinkerText;

    /// <summary>
    /// Schedules every word's auto-play step at the word's moment in the narration clip as <paramref name="i_clock"/>
    /// reads it (from where the reading is, at its speed); without a clock each step comes the word's start time after
    /// this call. A step due at once runs at the next delayed-call pass, not during this call.
    /// </summary>
    public void AutoPlay(NarrationClock? i_clock = null)
    {
        foreach (var word in tinkerTexts)
        {
            if (word.IsAlive())
            {
                word.Invoke(word.AutoPlay, i_clock?.SecondsUntil(word.startTime) ?? word.startTime);
            }
        }
    }

    /// <summary>Cancels the words' pending auto-play steps, ends their running auto-play performances and stops their own sounds.</summary>
    public void CancelAutoPlay()
    {
        foreach (var word in tinkerTexts.ToArray())
        {
            if (word.IsAlive())
            {
                word.CancelInvoke(word.AutoPlay);
                PerformanceSystem.CancelAndRemoveByType(word.SceneObject, PromptType.AutoPlay);
                word.StopSound();
            }
        }
    }

    /// <summary>A word of this stanza is tapped: it becomes the held word and handles the tap.</summary>
    public void OnMouseDown(GTinkerText tinkerText, bool suppressAnim)
    {
        Hold(tinkerText);
        tinkerText.MyMouseDown(false);
    }

    /// <summary>A word of this stanza is prompted by a paired graphic: it becomes the held word and performs its paired prompt.</summary>
    public void OnPairedMouseDown(GTinkerText tinkerText)
    {
        Hold(tinkerText);
        tinkerText.OnPairedMouseDown(null);
    }

    /// <summary>Forgets the held words, whatever the pointer phase.</summary>
    public void ResetInputStates(GGameManager.MouseEvents mouseEvent)
    {
        ResetMouseDownStates();
        ResetMouseCurrentlyDownStates();
    }

    private void Hold(GTinkerText tinkerText)
    {
        if (mouseDownTinkerText.IsAlive() && mouseDownTinkerText != tinkerText)
        {
            mouseDownTinkerText.Reset();
        }

        mouseDownTinkerText = tinkerText;
    }

    private void ResetMouseDownStates()
    {
        if (mouseDownTinkerText.IsAlive())
        {
            mouseDownTinkerText.Reset();
        }

        mouseDownTinkerText = null;
    }

    private void ResetMouseCurrentlyDownStates()
    {
        if (mouseCurrentlyDownTinkerText.IsAlive())
        {
            mouseCurrentlyDownTinkerText.Reset();
        }

        mouseCurrentlyDownTinkerText = null;
    }
}
