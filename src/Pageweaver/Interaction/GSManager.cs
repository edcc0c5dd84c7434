using System.Collections;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;
using Pageweaver.Shelf;
using Pageweaver.StoryDocument;

namespace Pageweaver.Interaction;

/// <summary>
/// The scene manager of one page and the base of every page script: it gates pointer input while the page narrates
/// itself, routes the dispatcher's events to words (through the stanza manager) and graphics, and starts the page's
/// word timings and auto-narration when the page starts.
/// </summary>
public class GSManager : Component
{
    /// <summary>The input dispatcher; set by the page loader. Auto-narration needs it.</summary>
    public GGameManager? gameManager;

    /// <summary>A configuration slot no behaviour reads.</summary>
    public static AudioSource[]? sounds;

    /// <summary>The page canvas; set by the page loader. Page scripts reach the page loader through it.</summary>
    public Canvas? myCanvas;

    /// <summary>The page canvas's stanza manager; set by the page loader together with its back-reference.</summary>
    public GStanzaManager? stanzaManager;

    /// <summary>When false, down and held events are refused while the stanza manager is auto-playing.</summary>
    public bool inputAllowedDuringAutoplay = true;

    /// <summary>When true, a tap on a word cancels a running auto-play before the tap is handled.</summary>
    public bool inputInterruptsAutoplay = true;

    /// <summary>A configuration slot no behaviour reads.</summary>
    public bool disableAutoplay;

    /// <summary>When true, words do not play their own sound when tapped or paired.</summary>
    public bool disableSounds;

    /// <summary>A configuration slot no behaviour reads.</summary>
    public bool dragActive;

    /// <summary>The object tagged "left_arrow" when the page was assembled, if one was active then.</summary>
    public SceneObject? Lbutton;

    /// <summary>The object tagged "right_arrow" when the page was assembled, if one was active then.</summary>
    public SceneObject? Rbutton;

    /// <summary>
    /// Page start: deals the page's word timings to its words and, with the auto-narrate switch on, starts auto-play;
    /// while the child reads the page aloud to the book, the narration waits until it is asked for.
    /// </summary>
    public virtual void OnPageStart()
    {
        if (stanzaManager.IsAlive() && OpenStory.ShownPage?.timestamps is { Length: > 0 })
        {
            stanzaManager.LoadStanzaJSON();
        }

        bool childReads = stanzaManager.IsAlive() && stanzaManager.GetComponent<IReadAloud>() is { } reading && reading.BeginPage(this);
        if (ShelfManager.AutoNarrate && !childReads)
        {
            PlayStanzaAudio();
        }
    }

    /// <summary>Called when a star word auto-plays; the base version does nothing.</summary>
    public virtual void OnStarWordActivated(SceneObject i_rcWord)
    {
    }

    /// <summary>A tap from the dispatcher: refused by the input gate, else handed to the word (through the stanza manager) or the graphic.</summary>
    public virtual void OnMouseDown(SceneObject go)
    {
        if (!IsInputAllowed())
        {
            return;
        }

        if (go.GetComponent<GTinkerText>() is { } word)
        {
            if (stanzaManager.IsAlive())
            {
                if (stanzaManager.IsAutoPlaying() && inputInterruptsAutoplay)
                {
                    stanzaManager.CancelAutoPlay();
                }

                stanzaManager.OnMouseDown(word, false);
            }
        }
        else if (go.GetComponent<GTinkerGraphic>() is { } graphic)
        {
            graphic.MyOnMouseDown();
        }
    }

    /// <summary>A paired tap from a graphic: forwards the graphic's first paired word to the stanza manager.</summary>
    public virtual void OnMouseDown(GTinkerGraphic tinkerGraphic)
    {
        if (!tinkerGraphic.IsAlive() || !stanzaManager.IsAlive())
        {
            return;
        }

        foreach (var paired in tinkerGraphic.PairedObjects.ToArray())
        {
            if (paired.IsAlive() && paired.GetComponent<GTinkerText>() is not null)
            {
                stanzaManager.OnPairedMouseDown(paired);
                return;
            }
        }
    }

    /// <summary>A word prompted by a paired graphic; the base version does nothing.</summary>
    public virtual void OnPairedMouseDown(GTinkerText tinkerText)
    {
    }

    /// <summary>The pointer held on an object: a graphic that passes the input gate is handed to its own scene manager.</summary>
    public virtual void OnMouseCurrentlyDown(SceneObject go)
    {
        if (IsInputAllowed() && go.GetComponent<GTinkerGraphic>() is { } graphic && graphic.sceneManager.IsAlive())
        {
            graphic.sceneManager.OnMouseCurrentlyDown(graphic);
        }
    }

    /// <summary>The pointer held on a graphic: a draggable graphic moves under the pointer.</summary>
    public virtual void OnMouseCurrentlyDown(GTinkerGraphic tinkerGraphic)
    {
        if (tinkerGraphic.GetDraggable())
        {
            tinkerGraphic.MoveObject();
        }
    }

    /// <summary>The pointer released over an object: a graphic is handed to its own scene manager, without the input gate.</summary>
    public virtual void OnMouseUp(SceneObject go)
    {
        if (go.GetComponent<GTinkerGraphic>() is { } graphic && graphic.sceneManager.IsAlive())
        {
            graphic.sceneManager.OnMouseUp(graphic);
        }
    }

    /// <summary>The pointer released over a graphic; the base version does nothing.</summary>
    public virtual void OnMouseUp(GTinkerGraphic tinkerGraphic)
    {
    }

    /// <summary>A hint routine for page scripts to replace; the base one ends at its first step.</summary>
    public virtual IEnumerator StartHintManager()
    {
        yield break;
    }

    /// <summary>A hint animation routine for page scripts to replace; the base one ends at its first step.</summary>
    public virtual IEnumerator PlayHintAnimation()
    {
        yield break;
    }

    /// <summary>Nothing under the pointer: the stanzas forget their held words, and graphics under this manager's object are released.</summary>
    public virtual void ResetInputStates(GGameManager.MouseEvents mouseEvent)
    {
        if (stanzaManager.IsAlive())
        {
            stanzaManager.ResetInputStates(mouseEvent);
        }

        if (!this.IsAlive())
        {
            return;
        }

        foreach (var graphic in SceneObject.GetComponentsInChildren<GTinkerGraphic>())
        {
            if (graphic.IsAlive() && graphic.sceneManager.IsAlive())
            {
                graphic.sceneManager.OnMouseUp(graphic);
            }
        }
    }

    /// <summary>Starts auto-play from the first word of the first stanza, unless it already runs; needs a stanza manager and a dispatcher.</summary>
    public void PlayStanzaAudio()
    {
        if (!stanzaManager.IsAlive() || !gameManager.IsAlive())
        {
            return;
        }

        if (stanzaManager.FirstStanzaAndWord() is var (stanza, word))
        {
            stanzaManager.RequestAutoPlay(stanza, word);
        }
        else if (OpenStory.ShownPage is { audioFile: { Length: > 0 } })
        {
            stanzaManager.RequestWordlessAutoPlay();
        }
    }

    /// <summary>The input gate for down and held events: open unless input is refused during auto-play and auto-play runs.</summary>
    public bool IsInputAllowed() =>
        inputAllowedDuringAutoplay || !stanzaManager.IsAlive() || !stanzaManager.IsAutoPlaying();

    /// <summary>The engine's first-enable step runs the page start once the whole page has been assembled.</summary>
    protected override void Start() => OnPageStart();
}
