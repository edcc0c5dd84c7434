using Pageweaver.Platform.Runtime;
using Raylib_cs;

namespace Pageweaver.Desktop.Rendering;

/// <summary>
/// The fragment shader that draws distance-field glyphs: the atlas holds the distance to the
/// outline (0.5 on the edge), and a smoothstep one screen pixel wide turns it into coverage.
/// </summary>
internal static unsafe class TextShader
{
    /// <summary>The GLSL 330 source; the library's default vertex shader feeds it.</summary>
    public const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        void main()
        {
            float distance = texture(texture0, fragTexCoord).a;
            float edge = max(fwidth(distance), 1e-4);
            float coverage = smoothstep(0.5 - edge, 0.5 + edge, distance);
            finalColor = vec4(fragColor.rgb, fragColor.a * coverage) * colDiffuse;
        }
        """;

    /// <summary>Compiles the shader; when the GPU refuses it an error is logged and the library's default shader stands in.</summary>
    public static Shader Load()
    {
        Shader shader;
        fixed (byte* source = System.Text.Encoding.UTF8.GetBytes(FragmentSource + "\0"))
        {
            shader = Raylib.LoadShaderFromMemory(null, (sbyte*)source);
        }

        // A shader that fails to compile comes back as the default one rather than as an invalid one.
        if (shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("The text shader could not be compiled; texts are drawn without it.");
        }

        return shader;
    }
}
