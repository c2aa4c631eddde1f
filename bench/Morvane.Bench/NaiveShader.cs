namespace Morvane.Bench;

/// <summary>
/// The naive references' shader: one directional light, hemisphere ambient and linear fog worked out per pixel, every
/// pixel sampling its texture — the straightforward way, and the look the game's renderer has to keep.
/// </summary>
public static class NaiveShader
{
    // Its own vertex stage: it only hands the pixel stage the position, normal and colour to light there (the
    // game's renderer lights per vertex, so it cannot share this one).
    public const string Vertex = """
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

    public const string Fragment = """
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
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            // Sky-lit from above, a little darker from below: flat faces read apart without a second light.
            vec3 amb = ambient * mix(0.55, 0.85, n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (amb + lightColor * diffuse * 0.8) + emission;
            vec3 c = mix(lit, base.rgb + emission, unlit);
            float dist = length(fragPos - viewPos);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            c = mix(c, fogColor, fog * (1.0 - unlit));
            finalColor = vec4(c, base.a);
        }
        """;
}
