namespace Pageweaver.Reading;

/// <summary>Sets a decoder listening with a grammar given as text, through the file the library reads grammars from.</summary>
internal static class GrammarSearch
{
    /// <summary>
    /// Makes <paramref name="grammarText"/>, weighed by <paramref name="grammarWeight"/>, the search named
    /// <paramref name="searchName"/> of <paramref name="decoder"/> and the one it listens with; false when it cannot.
    /// </summary>
    public static bool Use(IntPtr decoder, string searchName, string grammarText, float grammarWeight)
    {
        string path = Path.Combine(Path.GetTempPath(), "pageweaver-" + searchName + "-" + Guid.NewGuid().ToString("N") + ".fsg");
        try
        {
            File.WriteAllText(path, grammarText);
            var grammar = PocketSphinx.ReadGrammar(path, PocketSphinx.LogMath(decoder), grammarWeight);
            if (grammar == IntPtr.Zero)
            {
                return false;
            }

            int set = PocketSphinx.SetGrammar(decoder, searchName, grammar);
            PocketSphinx.FreeGrammar(grammar);
            return set >= 0 && PocketSphinx.SetSearch(decoder, searchName) >= 0;
        }
        finally
        {
            File.Delete(path);
        }
    }
}
