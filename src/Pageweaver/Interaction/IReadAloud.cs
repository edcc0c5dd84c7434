namespace Pageweaver.Interaction;

/// <summary>
/// A listener on the stanza manager's object that may take a page for the child to read aloud; the page's scene
/// manager asks it at page start, before the page narrates itself.
/// </summary>
public interface IReadAloud
{
    /// <summary>True when the child reads the page of <paramref name="sceneManager"/> aloud, so the page does not narrate itself.</summary>
    bool BeginPage(GSManager sceneManager);
}
