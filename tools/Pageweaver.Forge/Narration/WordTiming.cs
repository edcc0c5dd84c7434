namespace Pageweaver.Forge.Narration;

/// <summary>Where one word lies in its page's narration clip, and the name of the word's own clip.</summary>
/// <param name="Start">Start in the page clip, in milliseconds.</param>
/// <param name="End">End in the page clip, in milliseconds.</param>
/// <param name="Clip">Name of the word's own audio clip in the bundle.</param>
internal sealed record WordTiming(int Start, int End, string Clip);
