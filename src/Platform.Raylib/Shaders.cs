namespace Morvane.Platform.Raylib;

/// <summary>The lighting shaders: one directional light, hemisphere ambient, emission, linear distance fog.</summary>
public static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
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
        out vec3 fragPos;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragTexCoord = vertexTexCoord;
            // The cofactor matrix is the inverse transpose up to a scale, without a matrix inverse per vertex.
            mat3 a = mat3(m);
            mat3 cof = mat3(cross(a[1], a[2]), cross(a[2], a[0]), cross(a[0], a[1]));
            fragNormal = normalize(cof * vertexNormal);
            fragColor = vertexColor * tint;
            gl_Position = mvp * world;
        }
        """;

    // Untextured surfaces (nearly all) skip the texture fetch, and unlit ones the lighting and fog: on a software
    // rasteriser the per-pixel work is most of the frame.
    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform vec3 emission;
        uniform float unlit;
        uniform float textured;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * colDiffuse;
            if (textured > 0.5) base *= texture(texture0, fragTexCoord);
            vec3 c = base.rgb + emission;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float diffuse = max(dot(n, -lightDir), 0.0);
                // Sky-lit from above, a little darker from below: flat faces read apart without a second light.
                vec3 amb = ambient * (0.7 + 0.15 * n.y);
                c = base.rgb * (amb + lightColor * (diffuse * 0.8)) + emission;
                float fog = clamp((length(fragPos - viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                c = mix(c, fogColor, fog);
            }
            finalColor = vec4(c, base.a);
        }
        """;
}
