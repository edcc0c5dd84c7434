namespace Pageweaver.Forge.Validation;

/// <summary>One thing in a bundle the reader would stumble over, with where it is.</summary>
/// <param name="Where">The document and place: "cat_en_l1.json page 2, trigger 0", or an asset for bundle-wide problems.</param>
/// <param name="Message">What is wrong, in plain words.</param>
/// <param name="Warning">True for a page the reader shows as written but a child may find hard to use, such as a picture under a button.</param>
internal sealed record ValidationProblem(string Where, string Message, bool Warning = false)
{
    /// <inheritdoc />
    public override string ToString() => Warning ? $"{Where}: warning: {Message}" : $"{Where}: {Message}";
}
