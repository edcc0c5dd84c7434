namespace Pageweaver.Forge.Validation;

/// <summary>One thing in a bundle the reader would stumble over, with where it is.</summary>
/// <param name="Where">The document and place: "cat_en_l1.json page 2, trigger 0", or an asset for bundle-wide problems.</param>
/// <param name="Message">What is wrong, in plain words.</param>
internal sealed record ValidationProblem(string Where, string Message)
{
    /// <inheritdoc />
    public override string ToString() => $"{Where}: {Message}";
}
