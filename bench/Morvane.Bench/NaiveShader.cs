namespace Morvane.Bench;

/// <summary>
/// The naive references' shader: one directional light, hemisphere ambient and linear fog worked out per pixel, every
/// pixel sampling its texture — the straightforward way, and the look the game's renderer has to keep.
/// </summary>
public static class NaiveShader
{
    // The vertex stage is the game's own: the reference differs only in what each pixel does.
    public const string Vertex = Morvane.Platform.Raylib.Shaders.LitVertex;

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
