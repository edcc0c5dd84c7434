namespace Pageweaver.Reading;

/// <summary>A word the recogniser heard on a page, with where it starts and ends in the sound, in seconds from when listening began.</summary>
public readonly record struct HeardWord(int Page, string Word, double Start, double End);
