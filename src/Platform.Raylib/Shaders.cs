namespace Morvane.Platform.Raylib;

/// <summary>
/// The lighting shaders: one directional light, hemisphere ambient, emission, linear fog by view depth.
/// Every mesh is flat-shaded (each face has its own vertices and normal), so diffuse and ambient worked out per
/// vertex are exactly what they would be per pixel. On a software rasteriser the per-pixel work and every value
/// interpolated for it are most of the frame, so a pixel gets two values (lit colour and view depth, both linear
/// across a triangle, so exact even on a huge ground quad) and does a clamp and a mix; only textured surfaces
/// carry their picture's coordinates.
/// </summary>
public static class Shaders
{
    // Shared by both vertex stages: the lit colour from a world normal. Unlit surfaces keep their colour; their fog
    // is switched off through the fog uniforms instead of a per-pixel test.
    private const string LightFunction = """
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform float unlit;
        vec3 shade(vec3 base, vec3 n)
        {
            float diffuse = max(dot(n, -lightDir), 0.0);
            // Sky-lit from above, a little darker from below: flat faces read apart without a second light.
            vec3 amb = ambient * (0.7 + 0.15 * n.y);
            vec3 lit = base * (amb + lightColor * (diffuse * 0.8));
            return mix(lit, base, unlit) + emission;
        }
        """;

    // "//uv " marks the lines only a textured program keeps (see Textured).
    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        //uv in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out float fragDepth;
        //uv out vec2 fragTexCoord;
        out vec4 fragColor;
        """ + "\n" + LightFunction + "\n" + """
        void main()
        {
            vec4 base = vertexColor * colDiffuse;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vec4(shade(base.rgb, n), base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            // w of a perspective clip position is the distance in front of the eye.
            fragDepth = gl_Position.w;
            //uv fragTexCoord = vertexTexCoord;
        }
        """;

    // The per-instance colour rides in the bottom row of the instance matrix, which is (0,0,0,1) for any
    // affine transform; it is read and then restored before the matrix is used.
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out float fragDepth;
        out vec4 fragColor;
        """ + "\n" + LightFunction + "\n" + """
        void main()
        {
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            // The cofactor matrix is the inverse transpose up to a scale, without a matrix inverse per vertex.
            mat3 a = mat3(m);
            mat3 cof = mat3(cross(a[1], a[2]), cross(a[2], a[0]), cross(a[0], a[1]));
            vec4 base = vertexColor * tint * colDiffuse;
            fragColor = vec4(shade(base.rgb, normalize(cof * vertexNormal)), base.a);
            gl_Position = mvp * world;
            fragDepth = gl_Position.w;
        }
        """;

    /// <summary>The single-draw vertex stage without picture coordinates.</summary>
    public static readonly string PlainVertex = LitVertex.Replace("//uv ", "// ");
    /// <summary>The single-draw vertex stage that hands its picture coordinates on.</summary>
    public static readonly string TexturedVertex = LitVertex.Replace("//uv ", "");

    // fogParams: the fog amount is clamp(depth * x + y); (0, 0) is no fog (unlit surfaces, the map).
    public const string PlainFragment = """
        #version 330
        in float fragDepth;
        in vec4 fragColor;
        uniform vec3 fogColor;
        uniform vec2 fogParams;
        out vec4 finalColor;
        void main()
        {
            float fog = clamp(fragDepth * fogParams.x + fogParams.y, 0.0, 1.0);
            finalColor = vec4(mix(fragColor.rgb, fogColor, fog), fragColor.a);
        }
        """;

    /// <summary>The same with a picture: the few textured surfaces (the minimap's ground) pay the fetch alone.</summary>
    public const string TexturedFragment = """
        #version 330
        in float fragDepth;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform vec2 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec4 c = fragColor * texture(texture0, fragTexCoord);
            float fog = clamp(fragDepth * fogParams.x + fogParams.y, 0.0, 1.0);
            finalColor = vec4(mix(c.rgb, fogColor, fog), c.a);
        }
        """;
}
