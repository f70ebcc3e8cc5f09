/*
 * GLSL source for drawing lit, hazed shapes: two vertex stages and one fragment stage. Both vertex
 * stages write the same three outputs, a normal, a colour and a world position, so either can pair
 * with the fragment stage. They differ in where placement and colour come from: a matrix per
 * instance, or vertices already in world space with a tint.
 */
namespace SnackStack.App;

/// <summary>
/// The soft Lambert look: one directional light plus an ambient blend from a sky colour above to a ground colour
/// below, and a little distance haze so the far track reads as far.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// Has no version line because it is pasted into a larger source. The light direction is
    /// negated but not normalised, so it must arrive at unit length, pointing from the light
    /// towards the scene. A surface side-on to the light still gets 0.2 * 0.5 = 0.1 diffuse. Haze
    /// grows with the square of distance: 0.15 at half of hazeDistance, and at most 0.6.
    /// </summary>
    private const string Lighting = """
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 hazeColor;
        uniform vec3 cameraPosition;
        uniform float hazeDistance;

        vec3 shade(vec3 albedo, vec3 normal, vec3 world)
        {
            vec3 n = normalize(normal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            // Wrapped diffuse keeps the dark side soft instead of black.
            diffuse = diffuse * 0.8 + 0.2 * max(dot(n, -lightDirection) * 0.5 + 0.5, 0.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 lit = albedo * (ambient + lightColor * diffuse);
            float haze = clamp(length(world - cameraPosition) / hazeDistance, 0.0, 1.0);
            return mix(lit, hazeColor, haze * haze * 0.6);
        }
        """;

    /// <summary>
    /// GLSL indexes column first, so m[i][3] walks the bottom row; it must be reset to 0, 0, 0, 1
    /// or the colour would distort the position's w. The normal may leave here at any length, since
    /// shade normalises it.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragWorld;
        void main()
        {
            mat4 m = instanceTransform;
            // The bottom row of each instance matrix carries its colour.
            fragColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            // Shapes are rotated and scaled, never sheared: dividing by the squared axis scales gives the normal
            // direction without a matrix inverse per vertex.
            mat3 basis = mat3(m);
            vec3 scale2 = vec3(dot(basis[0], basis[0]), dot(basis[1], basis[1]), dot(basis[2], basis[2]));
            fragNormal = basis * (vertexNormal / max(scale2, vec3(1e-8)));
            fragWorld = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Applies no model matrix, so mvp must not contain a placement of its own. The tint scales
    /// alpha as well as colour.
    /// </summary>
    public const string StaticVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 tint;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragWorld;
        void main()
        {
            fragColor = vertexColor * tint;
            fragNormal = vertexNormal;
            fragWorld = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The version directive has to come before the lighting code. Alpha passes through unlit.
    /// </summary>
    public static readonly string Fragment = "#version 330\n" + Lighting + """

        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragWorld;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(shade(fragColor.rgb, fragNormal, fragWorld), fragColor.a);
        }
        """;
}
