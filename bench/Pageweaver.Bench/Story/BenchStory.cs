namespace Pageweaver.Bench.Story;

/// <summary>The root of a story-like document, shaped as the reader's story records are.</summary>
public sealed class BenchStory
{
    public int id;
    public string fontColor = "";
    public float textStartPositionX;
    public float textStartPositionY;
    public int textFontSize;
    public string language = "";
    public BenchPage[] pages = [new BenchPage()];
}
