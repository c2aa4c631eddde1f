using static Raylib_cs.Raylib;

namespace Morvane.Platform.Raylib;

/// <summary>
/// The UI pass's shader: what raylib's own does (picture × tint), and for a quad marked as a glyph's outline, the
/// outline in one draw: the glyph read at the eight offsets an outline of that reach is made of, each laid over the
/// last as eight separate draws of it would be, so the outline looks as it did drawn eight times and costs one
/// blend a pixel. The glyph's clear margin in the atlas keeps every read off its neighbours. A quad says it is an
/// outline by its normal, which raylib keeps only as a direction: (reach in texels, 1, 2) — raylib's own quads
/// have (0, 0, 1).
/// </summary>
internal sealed class UiOutlineShader : IDisposable
{

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec3 fragMark;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragMark = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec3 fragMark;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        const float page = 2048.0;
        void main()
        {
            if (fragMark.y < 0.01)
            {
                finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
                return;
            }
            float reach = fragMark.x / fragMark.y / page;
            float a = fragColor.a * colDiffuse.a;
            float clear = 1.0;
            for (int k = 0; k < 8; k++)
            {
                float t = float(k) * 0.78539816;
                clear *= 1.0 - a * texture(texture0, fragTexCoord - vec2(cos(t), sin(t)) * reach).a;
            }
            finalColor = vec4(fragColor.rgb * colDiffuse.rgb, 1.0 - clear);
        }
        """;

    public UiOutlineShader()
    {
        Shader = LoadShaderFromMemory(Vertex, Fragment);
        Ready = IsShaderValid(Shader);
    }

    public Raylib_cs.Shader Shader { get; }
    /// <summary>False when the driver refused the shader: outlines are then drawn eight times over.</summary>
    public bool Ready { get; }

    /// <summary>The normal that marks a quad as an outline reaching <paramref name="reach"/> texels.</summary>
    public static System.Numerics.Vector3 Mark(float reach) => System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(reach, 1, 2));

    public void Dispose() { if (Ready) UnloadShader(Shader); }
}
