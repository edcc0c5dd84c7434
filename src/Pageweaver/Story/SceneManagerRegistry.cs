using System.Diagnostics.CodeAnalysis;
using Pageweaver.Interaction;

namespace Pageweaver.Story;

/// <summary>
/// The scene-manager classes a page's <c>script</c> may name, by plain class name. Names resolve only through
/// this fixed table of the reader's own classes; a type is never loaded from document text.
/// </summary>
public static class SceneManagerRegistry
{
    /// <summary>The scene-manager class named <paramref name="i_className"/> exactly, or null when the reader has none of that name.</summary>
    [return: DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    public static Type? Resolve(string? i_className) => i_className switch
    {
        nameof(GSManager) => typeof(GSManager),
        nameof(EndPage) => typeof(EndPage),
        nameof(CrayonColorManager) => typeof(CrayonColorManager),
        _ => null,
    };
}
