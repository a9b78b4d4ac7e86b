/*
 * Holds the GLSL 330 source for instanced parts and the mode numbers that choose their shading.
 * The vertex stage takes each part's transform and tint from one matrix attribute, and hands the
 * world position, normal, tint and vertex alpha to the fragment stage. That stage branches on the
 * mode uniform, so the constants here and the literals in its tests must change together.
 */
namespace CoilArena.Desktop.Rendering;

/// <summary>The one shader every instanced part goes through.</summary>
internal static class Shaders
{
    // Modes: 0 opaque and lit (the tint's alpha says how much the part glows by itself),
    // 1 translucent and lit, 2 translucent and unlit (shadows, glows, sparks).
    public const int MODE_OPAQUE = 0;
    /// <summary>
    /// Lit like mode 0, but the tint's alpha multiplies the vertex alpha instead of setting the
    /// glow.
    /// </summary>
    public const int MODE_TRANSLUCENT_LIT = 1;
    public const int MODE_UNLIT = 2;

    /// <summary>Unlit and added onto what is behind (glows, flashes, sparks); drawn with mode 2's shading.</summary>
    public const int PASS_ADDITIVE = 3;

    /// <summary>
    /// The tint travels in the fourth component of the matrix's four columns, which an affine
    /// transform leaves at 0, 0, 0, 1; they are put back before the matrix is used, or the tint
    /// would distort the position. For the normal, an axis scaled by 2 has squared length 4, so
    /// dividing by 4 and multiplying by 2 leaves the needed 1/2.
    /// </summary>
    public const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragTint;
        out float fragAlpha;
        out vec3 fragWorld;
        void main()
        {
            mat4 m = instanceTransform;
            fragTint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            // Dividing each axis by its squared scale turns rotation*scale into its inverse transpose,
            // so squashed spheres still light correctly without a matrix inverse per vertex.
            vec3 s2 = vec3(dot(m[0].xyz, m[0].xyz), dot(m[1].xyz, m[1].xyz), dot(m[2].xyz, m[2].xyz));
            fragNormal = mat3(m) * (vertexNormal / max(s2, vec3(1e-8)));
            fragAlpha = vertexColor.a;
            fragWorld = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The sun direction is used without normalizing, so it must arrive with unit length. In mode 0
    /// a tint alpha of 1 replaces the lighting with plain white, leaving the part's own colour.
    /// Grid lines fall on whole world coordinates: at x = 3 the distance is 0, line is 1 and the
    /// colour drops to 0.87; fwidth keeps the line about a pixel wide at any distance.
    /// </summary>
    public const string FRAGMENT = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragTint;
        in float fragAlpha;
        in vec3 fragWorld;
        uniform vec3 sunDir;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform int mode;
        uniform float gridTop;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 rgb = fragTint.rgb;
            float alpha = fragAlpha;
            vec3 light = vec3(1.0);
            if (mode != 2)
            {
                float lambert = max(dot(n, sunDir), 0.0);
                vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
                light = ambient + vec3(1.0, 0.97, 0.9) * lambert * 0.75;
            }
            if (mode == 0)
            {
                light = mix(light, vec3(1.0), fragTint.a);
                // A subtle one-unit grid on upward faces at floor level.
                if (n.y > 0.9 && fragWorld.y < gridTop)
                {
                    vec2 w = fwidth(fragWorld.xz);
                    vec2 g = abs(fract(fragWorld.xz + 0.5) - 0.5) / max(w * 1.2, vec2(1e-4));
                    float line = 1.0 - min(min(g.x, g.y), 1.0);
                    rgb *= 1.0 - 0.13 * line;
                }
            }
            else
            {
                alpha *= fragTint.a;
            }
            finalColor = vec4(rgb * light, alpha);
        }
        """;
}
