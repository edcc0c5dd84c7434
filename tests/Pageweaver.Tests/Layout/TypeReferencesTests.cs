/*
 * Tests the type-reference reader on two levels. The sample types in this test assembly each name
 * a target in one way, and the reader, run on that same assembly, must report the pair, or nothing
 * for the sample that names no target. Hand-written instruction bytes go straight to Tokens, to
 * show that operands are stepped over by their right size.
 */
namespace Pageweaver.Tests.Layout;

public sealed class TypeReferencesTests
{
    private const string Here = "Pageweaver.Tests.Layout.";

    /// <summary>
    /// Any type of the test assembly would locate the file; the result is read once and shared.
    /// </summary>
    private static readonly IReadOnlyList<TypeReference> Found = TypeReferences.Read(typeof(ByFieldType).Assembly.Location);

    /// <summary>
    /// The lambda, iterator and async samples name Target inside compiler-generated nested types,
    /// so they pass only if references are credited to the outermost type. The constraint sample is
    /// spelled out because metadata names carry the arity suffix `1, which nameof leaves off.
    /// </summary>
    [Theory]
    [InlineData(nameof(ByBaseType), nameof(Target))]
    [InlineData(nameof(ByFieldType), nameof(Target))]
    [InlineData(nameof(ByGenericArgument), nameof(Target))]
    [InlineData(nameof(ByParameter), nameof(Target))]
    [InlineData(nameof(ByAttribute), nameof(TargetAttribute))]
    [InlineData(nameof(ByStaticCall), nameof(Target))]
    [InlineData(nameof(ByStaticField), nameof(Target))]
    [InlineData(nameof(ByLambda), nameof(Target))]
    [InlineData(nameof(ByIterator), nameof(Target))]
    [InlineData(nameof(ByAsync), nameof(Target))]
    [InlineData(nameof(ByCatch), nameof(TargetException))]
    [InlineData(nameof(ByTypeof), nameof(Target))]
    [InlineData("ByConstraint`1", nameof(Target))]
    public void A_type_named_in_a_signature_an_attribute_or_a_method_body_is_found(string from, string to) =>
        Assert.Contains(new TypeReference(Here + from, "Pageweaver.Tests.Layout", Here + to, "Pageweaver.Tests.Layout"), Found);

    // Each body ends in ret (2A); the tokens are a type's (02...), a member reference's (0A...) and a method's (06...).
    [Theory]
    [InlineData("newobj", "73 05 00 00 02 2A", new[] { 0x02000005 })]
    [InlineData("a two-byte ldftn", "FE 06 03 00 00 06 2A", new[] { 0x06000003 })]
    [InlineData("ldtoken", "D0 05 00 00 02 2A", new[] { 0x02000005 })]
    [InlineData("a switch's table, whose last jump looks like an instruction", "45 02 00 00 00 0A 00 00 00 73 01 00 00 73 05 00 00 02 2A", new[] { 0x02000005 })]
    [InlineData("an 8-byte constant that looks like instructions", "23 73 01 00 00 0A 00 00 00 28 07 00 00 0A 2A", new[] { 0x0A000007 })]
    [InlineData("a 1-byte constant before a call", "1F 73 28 07 00 00 0A 2A", new[] { 0x0A000007 })]
    [InlineData("a string, which names no type", "72 01 00 00 70 2A", new int[0])]
    public void The_instructions_are_read_with_their_operands_so_every_token_and_nothing_else_is_found(string what, string il, int[] tokens) =>
        Assert.True(tokens.SequenceEqual(TypeReferences.Tokens(Convert.FromHexString(il.Replace(" ", "", StringComparison.Ordinal)))), what);

    [Fact]
    public void A_type_that_names_no_other_has_no_reference_and_none_is_to_itself()
    {
        // ByNothing still has object as its base type, but that lies in another assembly and so
        // does not count.
        Assert.DoesNotContain(Found, reference => reference.From == Here + nameof(ByNothing));
        Assert.DoesNotContain(Found, reference => reference.From == reference.To);
    }
}
