namespace Morvane.Platform.Raylib;

/// <summary>
/// The lighting shaders: one directional light, hemisphere ambient, emission, linear distance fog.
/// Every mesh is flat-shaded (each face has its own vertices and normal), so diffuse and ambient worked out per
/// vertex are exactly what they would be per pixel; only the fog distance, which is not linear across a big ground
/// quad, is left to the pixel. On a software rasteriser the per-pixel work and the values interpolated for it are
/// most of the frame, so the pixel stage is kept to a length, a clamp and a mix.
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
        uniform vec3 viewPos;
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

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragView;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        """ + "\n" + LightFunction + "\n" + """
        void main()
        {
            vec4 base = vertexColor * colDiffuse;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vec4(shade(base.rgb, n), base.a);
            fragView = vec3(matModel * vec4(vertexPosition, 1.0)) - viewPos;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The per-instance colour rides in the bottom row of the instance matrix, which is (0,0,0,1) for any
    // affine transform; it is read and then restored before the matrix is used.
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragView;
        out vec2 fragTexCoord;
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
            fragView = world.xyz - viewPos;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    // fogParams: the fog amount is clamp(distance * x + y); (0, 0) is no fog (unlit surfaces, the map).
    public const string PlainFragment = """
        #version 330
        in vec3 fragView;
        in vec4 fragColor;
        uniform vec3 fogColor;
        uniform vec2 fogParams;
        out vec4 finalColor;
        void main()
        {
            float fog = clamp(length(fragView) * fogParams.x + fogParams.y, 0.0, 1.0);
            finalColor = vec4(mix(fragColor.rgb, fogColor, fog), fragColor.a);
        }
        """;

    /// <summary>The same with a picture: the few textured surfaces (the minimap's ground) pay the fetch alone.</summary>
    public const string TexturedFragment = """
        #version 330
        in vec3 fragView;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform vec2 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec4 c = fragColor * texture(texture0, fragTexCoord);
            float fog = clamp(length(fragView) * fogParams.x + fogParams.y, 0.0, 1.0);
            finalColor = vec4(mix(c.rgb, fogColor, fog), c.a);
        }
        """;
}
