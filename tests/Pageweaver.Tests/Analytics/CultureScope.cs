using System.Globalization;

namespace Pageweaver.Tests.Analytics;

/// <summary>Sets the current culture for a test and puts the previous one back on dispose.</summary>
public sealed class CultureScope : IDisposable
{
    private readonly CultureInfo previous = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = previous;
}
