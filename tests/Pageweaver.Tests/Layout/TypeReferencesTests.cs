namespace Pageweaver.Tests.Layout;

public sealed class TypeReferencesTests
{
    private const string Here = "Pageweaver.Tests.Layout.";

    private static readonly IReadOnlyList<TypeReference> Found = TypeReferences.Read(typeof(ByFieldType).Assembly.Location);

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

    [Fact]
    public void A_type_that_names_no_other_has_no_reference_and_none_is_to_itself()
    {
        Assert.DoesNotContain(Found, reference => reference.From == Here + nameof(ByNothing));
        Assert.DoesNotContain(Found, reference => reference.From == reference.To);
    }
}
