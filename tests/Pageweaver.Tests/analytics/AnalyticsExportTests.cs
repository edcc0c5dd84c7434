/*
 * Plays a headless run that logs three analytics events at known clock times, then compares the
 * JSON-lines export of its data folder with an exact expected text. The analytics helper and the
 * log are static, so the constructor resets the helper and adds a sink, and Dispose undoes both.
 * The session id is read back while the run is live, because the expected text needs it; the
 * helper is then reset before the export reads the folder.
 */
using Pageweaver.Analytics;
using Pageweaver.Platform.Runtime;
using Xunit;
using static Pageweaver.Analytics.AnalyticsParameter;

namespace Pageweaver.Tests.Analytics;

public sealed class AnalyticsExportTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLogSink log = new();
    private readonly CultureScope culture = new("");

    public AnalyticsExportTests()
    {
        AnalyticsHelper.Reset();
        Log.AddSink(log);
    }

    public void Dispose()
    {
        AnalyticsHelper.Reset();
        Log.RemoveSink(log);
        culture.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Builds the expected stamp from the clock reading itself, so the comparison holds in whatever
    /// time zone the test machine uses.
    /// </summary>
    private static string StoredUtc(DateTime local) =>
        local.ToUniversalTime().ToString("O", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Asserts that the export reports success before handing back its text, so a failed export
    /// stops here and not as a confusing text mismatch.
    /// </summary>
    private static string Export(string dataFolder, AnalyticsExportFormat format)
    {
        using var output = new StringWriter();
        Assert.True(AnalyticsExport.Write(dataFolder, format, output));
        return output.ToString();
    }

    [Fact]
    public void A_headless_run_stores_its_events_in_the_data_folder_and_the_export_prints_them_in_order()
    {
        string session;
        string dataFolder;
        string jsonLines;
        DateTime t1;
        DateTime t2;
        using (var host = new HeadlessHost())
        {
            dataFolder = host.World.Paths.DataFolder;
            var timer = new DateTimeTimer().Start();
            host.StepSeconds(2.5f);
            t1 = host.World.Clock.LocalNow;
            // Logged before a book or section is set, which is why the first expected line has
            // APP_ID 0 and no SECTION_ID.
            AnalyticsHelper.LogInShelfSection(AnalyticsHelper.FormatTime(timer.GetStartTime()), 2.5);
            AnalyticsHelper.AddBook(12);
            AnalyticsHelper.AddSection(0);
            host.StepSeconds(1f);
            t2 = host.World.Clock.LocalNow;
            // The clock now stands about 3.5 seconds after 09:00:00, and the formatted time drops
            // the fraction, giving 09:00:03.
            AnalyticsHelper.LogInAppTouch("Text_ndizi", AnalyticsHelper.FormatTime(host.World.Clock.LocalNow));
            AnalyticsHelper.LogInAppSection(AnalyticsHelper.FormatTime(GameClock.HeadlessEpoch), 3.0);
            // Single over the distinct ids also proves that the three events share one session.
            session = Assert.Single(AnalyticsStore.ReadAll(dataFolder)!.Select(e => e.SessionId).Distinct());

            // The app has ended: its store is closed and only the file is left for the researcher.
            AnalyticsHelper.Reset();
            jsonLines = Export(dataFolder, AnalyticsExportFormat.JsonLines);
        }

        // The second and third events both carry t2, since the clock is not stepped between them.
        Assert.Equal(
            $"{{\"seq\":1,\"event\":\"IN_APP_SECTION\",\"params\":[[\"TABLET_ID\",5001],[\"APP_ID\",0],[\"TIME_ENTER\",\"01/05/2026 09:00:00\"],[\"TIME_SPENT\",2.5]],\"session\":\"{session}\",\"stored_utc\":\"{StoredUtc(t1)}\"}}\n" +
            $"{{\"seq\":2,\"event\":\"IN_APP_TOUCH\",\"params\":[[\"TABLET_ID\",5001],[\"APP_ID\",12],[\"SECTION_ID\",0],[\"LABEL\",\"Text_ndizi\"],[\"TIME_OF_TOUCH\",\"01/05/2026 09:00:03\"]],\"session\":\"{session}\",\"stored_utc\":\"{StoredUtc(t2)}\"}}\n" +
            $"{{\"seq\":3,\"event\":\"IN_APP_SECTION\",\"params\":[[\"TABLET_ID\",5001],[\"APP_ID\",12],[\"SECTION_ID\",0],[\"TIME_ENTER\",\"01/05/2026 09:00:00\"],[\"TIME_SPENT\",3.0]],\"session\":\"{session}\",\"stored_utc\":\"{StoredUtc(t2)}\"}}\n",
            jsonLines);
    }
}
