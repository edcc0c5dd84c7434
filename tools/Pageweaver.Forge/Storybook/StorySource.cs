namespace Pageweaver.Forge.Storybook;

/// <summary>One story to import: where its texts and numbered pictures are, and the bundle name it goes under.</summary>
/// <param name="Name">The bundle name: lower-case letters and digits.</param>
/// <param name="Label">How the story is named in progress lines and the summary (its folder or number).</param>
/// <param name="Texts">The Markdown file of each language present, by language code ("en", "sw").</param>
/// <param name="Pictures">The numbered pictures by number: 1 is the cover, page N shows picture N + 1.</param>
internal sealed record StorySource(string Name, string Label, IReadOnlyDictionary<string, string> Texts, IReadOnlyDictionary<int, string> Pictures);
