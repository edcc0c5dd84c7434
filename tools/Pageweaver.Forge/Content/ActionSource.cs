namespace Pageweaver.Forge.Content;

/// <summary>One thing a picture does (a trigger): its kind, the prompts it answers and its parameters.</summary>
internal sealed record ActionSource
{
    /// <summary>Label of the picture that performs.</summary>
    public string Picture { get; set; } = "";

    /// <summary>Move, Rotate, Scale, Highlight, Animation or Navigation.</summary>
    public string Kind { get; set; } = "";

    /// <summary>Prompts it answers: "Click" (the picture is tapped) and "PairedClick" (a linked word or picture is tapped).</summary>
    public List<string> On { get; set; } = ["Click", "PairedClick"];

    /// <summary>Move: offset from the picture's place in world units; Rotate: degrees to turn about each axis; Scale: how many times its own width (x) and height (y) to grow to.</summary>
    public VectorSource? By { get; set; }

    /// <summary>Highlight: how many times bigger the picture pulses.</summary>
    public float? Times { get; set; }

    /// <summary>Seconds the tween takes (the reader's default is 1).</summary>
    public float? Duration { get; set; }

    /// <summary>Units or degrees per second; when given, it decides the tween's length instead of the duration.</summary>
    public float? Speed { get; set; }

    /// <summary>True: the picture goes back to where it started when the tween completes.</summary>
    public bool Reset { get; set; }

    /// <summary>True: the tween goes there and back.</summary>
    public bool YoYo { get; set; }

    /// <summary>False: a running performance of the picture is not interrupted by this one.</summary>
    public bool? AllowInterrupt { get; set; }

    /// <summary>Animation: name of the book's animation to play once.</summary>
    public string? Animation { get; set; }

    /// <summary>Navigation: page number (0-based) to turn to; page 0 cannot be a target.</summary>
    public int? Page { get; set; }

    /// <summary>Navigation: hide the next-page arrow, so the picture is the way on.</summary>
    public bool DeactivateNextButton { get; set; }

    /// <summary>Labels of other pictures whose tap also sets this action off (under PairedClick).</summary>
    public List<string> PairedPictures { get; set; } = [];
}
