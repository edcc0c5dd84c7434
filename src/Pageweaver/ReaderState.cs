using Pageweaver.Analytics;
using Pageweaver.Interaction;
using Pageweaver.Narration;
using Pageweaver.Reading;
using Pageweaver.Shelf;
using Pageweaver.Story;

namespace Pageweaver;

/// <summary>
/// The reader's process-wide state in one place: the book selection and its open bundle, the open story document
/// and page, the registered input dispatcher, the analytics ids, the usage log, where narration clips are slowed and where the reading mode's sound comes from. The app starts with it as reset
/// here, and every reader test resets it first, so no test sees another's book.
/// </summary>
public static class ReaderState
{
    /// <summary>Puts every static of the reader back as at app start, closing the open bundle.</summary>
    public static void ResetAll()
    {
        ShelfManager.ResetSelection();
        LoadAssetFromJSON.ResetClassState();
        GGameManager.ResetRegistration();
        GSManager.sounds = null;
        PngToAnim.sprites = null;
        AnalyticsHelper.Reset();
        DataCollection.Reset();
        StretchedClips.Scheduler = InlineStretchScheduler.Instance;
        ReadingMode.ResetClassState();
    }
}
