namespace Pageweaver.Analytics;

/// <summary>Turns the analytics events sent into usage log entries, under the book and page each event names.</summary>
internal static class UsageLogEvents
{
    /// <summary>
    /// Records one analytics event in <paramref name="log"/>: its APP_ID selects the book and its SECTION_ID the page
    /// ("shelf" for shelf events), then its texts become a page-visit, touch or answer entry; TIME_SPENT is written in
    /// culture-independent form, and the local times get their UTC time beside them.
    /// </summary>
    public static void Record(DataCollection log, AnalyticsEvent sent)
    {
        var parameters = sent.Parameters;
        var book = ValueOf(parameters, "APP_ID") ?? "0";
        log.AddNewBook(book);
        log.AddNewSection(book, ValueOf(parameters, "SECTION_ID") ?? DataCollection.ShelfSectionID);
        switch (sent.Name)
        {
            case DataCollection.SectionArray:
                DataCollection.AddInSectionData(ValueOf(parameters, "TIME_ENTER") ?? "", ValueOf(parameters, "TIME_SPENT") ?? "", EnteredUtc(sent));
                break;
            case DataCollection.TouchArray:
                DataCollection.AddInTouchData(ValueOf(parameters, "LABEL") ?? "", ValueOf(parameters, "TIME_OF_TOUCH") ?? "",
                    sent.Context.TimeUtc is { } touched ? EventContextColumns.FormatUtc(touched) : null);
                break;
            case DataCollection.ResponseArray:
                var foil = ValueOf(parameters, "FOIL");
                DataCollection.AddInResponseData(
                    ValueOf(parameters, "SELECTION") ?? "",
                    ValueOf(parameters, "CORRECT_ANSWER") ?? "",
                    string.IsNullOrEmpty(foil) ? [] : [.. foil.Split(',')],
                    ValueOf(parameters, "TIME_OF_RESPONSE") ?? "");
                break;
        }
    }

    /// <summary>
    /// When the visit began, in UTC: the visit's end less the seconds spent, which are measured on a clock that only goes
    /// forward, so the UTC entry time stays true when the local clock moved during the visit; null when not known.
    /// </summary>
    private static string? EnteredUtc(AnalyticsEvent sent)
    {
        if (sent.Context.TimeUtc is not { } ended)
        {
            return null;
        }

        foreach (var parameter in sent.Parameters)
        {
            if (parameter.Name == "TIME_SPENT" && parameter.Kind == AnalyticsParameterKind.Double && double.IsFinite(parameter.DoubleValue))
            {
                try
                {
                    return EventContextColumns.FormatUtc(ended.AddSeconds(-parameter.DoubleValue));
                }
                catch (ArgumentOutOfRangeException)
                {
                    // A length no visit can have (years before the calendar's start) gives no entry time.
                    return null;
                }
            }
        }

        return null;
    }

    private static string? ValueOf(IReadOnlyList<AnalyticsParameter> parameters, string name)
    {
        foreach (var parameter in parameters)
        {
            if (parameter.Name == name)
            {
                return parameter.ValueText;
            }
        }

        return null;
    }
}
