namespace Pageweaver.Robustness;

/// <summary>The running counts of one kind of damage over a campaign.</summary>
public sealed class KindTally
{
    /// <summary>Cases run.</summary>
    public int Cases { get; set; }

    /// <summary>Cases in which the app coped.</summary>
    public int Passed { get; set; }

    /// <summary>Cases in which the app logged at least one warning or error about the book.</summary>
    public int Reported { get; set; }

    /// <summary>Pages shown over all cases.</summary>
    public long Pages { get; set; }

    /// <summary>Words and graphics tapped over all cases.</summary>
    public long Taps { get; set; }
}
