namespace Engine.RaylibHost;

/// <summary>
/// The game's own shaders, GLSL 330. Attribute and matrix names are Raylib's defaults, so DrawMesh
/// fills them (mvp, matModel, matNormal, colDiffuse).
/// </summary>
internal static class Shaders
{
    // A mesh's motion on the spot (see InPlaceMotion), in Raylib's space: a = (pivot, -),
    // b = (bob, frequency, phase, pulse middle), c = (spin, sway, half the pulse's span, sway
    // frequency), angles in radians. Scaled across about the pivot, turned about the vertical
    // through it, lifted; the normal turns with it. (0, 0, 0, 1) in all three is no motion.
    const string MotionCode = """
        void moveInPlace(inout vec3 p, inout vec3 n, vec4 a, vec4 b, vec4 c, float time)
        {
            float s = time + b.z;
            float across = b.w - c.z * cos(b.y * s);
            float turn = c.x * s + c.y * sin(c.w * s);
            float co = cos(turn), si = sin(turn);
            vec2 r = (p.xz - a.xz) * across;
            p.xz = a.xz + vec2(co * r.x - si * r.y, si * r.x + co * r.y);
            p.y += b.x * sin(b.y * s);
            n.xz = vec2(co * n.x - si * n.z, si * n.x + co * n.z);
        }
        """;

    public static readonly string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform float time;
        uniform float moves;
        uniform vec4 motionA;
        uniform vec4 motionB;
        uniform vec4 motionC;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        """ + "\n" + MotionCode + "\n" + """
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            if (moves > 0.5)
            {
                moveInPlace(fragPosition, fragNormal, motionA, motionB, motionC, time);
                gl_Position = matProjection * matView * vec4(fragPosition, 1.0);
            }
            else gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Where the instanced shaders read each instance's matrix (four slots) and colour: clear of Raylib's mesh attributes.</summary>
    public const int InstanceTransformLocation = 10, InstanceColorLocation = 14;

    /// <summary>Where they read a moving instance's motion (three slots, as <c>MotionCode</c> takes them); Raylib's bone slots, unused here.</summary>
    public const int InstanceMotionLocation = 6;

    // The same surface for many copies of one mesh in one draw: each instance brings its own model
    // matrix and colour. The normal matrix is the cofactor of the model's 3x3: the inverse transpose
    // times the determinant, whose sign a batch's copies share (mirrored ones go in batches of their own).
    /// <summary>
    /// The instanced surface's vertex stage; only the <paramref name="moving"/> one works out motions
    /// on the spot, so copies that stand still spend nothing on them (a software rasteriser's vertex
    /// stage runs on the main thread).
    /// </summary>
    public static string LitInstancedVertex(bool moving) =>
        LitInstancedVertexSource.Replace("#version 330", $"#version 330\n#define MOVES {(moving ? 1 : 0)}");

    static readonly string LitInstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 6) in vec4 motionA;
        layout(location = 7) in vec4 motionB;
        layout(location = 8) in vec4 motionC;
        layout(location = 10) in mat4 instanceTransform;
        layout(location = 14) in vec4 instanceColor;
        uniform mat4 mvp;
        uniform float mirrored;
        uniform float time;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        """ + "\n" + MotionCode + "\n" + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            mat3 normalMatrix = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragPosition = world.xyz;
            fragNormal = normalMatrix * vertexNormal * (mirrored > 0.5 ? -1.0 : 1.0);
        #if MOVES
            moveInPlace(fragPosition, fragNormal, motionA, motionB, motionC, time);
        #endif
            fragColor = vertexColor * instanceColor;
            gl_Position = mvp * vec4(fragPosition, 1.0);
        }
        """;

    /// <summary>The lit surface's variants: no shadow code at all, 2x2 depth samples blended, or 3x3 samples.</summary>
    public enum ShadowVariant { None, Hard, Soft }

    /// <summary>
    /// The lit surface for one shadow variant. A software rasteriser runs both sides of a branch, so
    /// the variant without shadows leaves the lookup out of the program rather than skipping it.
    /// </summary>
    public static string LitFragment(ShadowVariant variant) =>
        LitFragmentSource.Replace("#version 330", $"#version 330\n#define SHADOWS {(int)variant}\n#define UNLIT 0");

    /// <summary>
    /// The surface of unlit meshes alone (glows, highlights): the lit surface's unlit way, the same
    /// sums, without the light's and shadow's code a software rasteriser would run for them anyway.
    /// </summary>
    public static string UnlitFragment =>
        LitFragmentSource.Replace("#version 330", "#version 330\n#define SHADOWS 0\n#define UNLIT 1");

    // One directional light, a three-colour ambient by the normal's height, a little specular so
    // round things read as round, and exponential fog.
    const string LitFragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        uniform vec3 viewPosition;
        uniform float fogDensity;
        uniform vec3 fogColor;
        uniform float unlit;
        uniform float specular;
        uniform float mirrored;
        out vec4 finalColor;

        #if SHADOWS > 0
        uniform mat4 lightViewProjection;
        // The map compares as it samples: each lookup is 1 where the point is no deeper than the
        // map, and with linear filtering the four texels round it come blended by where it falls.
        uniform sampler2DShadow shadowMap;
        uniform float shadowTexel;
        uniform float shadowOffset;

        // How much sun reaches this point from the light's depth, fading out at the map's edge.
        float sunlight(vec3 n, vec3 toLight)
        {
            // Looked up a texel or so out along the normal, more where the sun grazes the surface:
            // a coarse map then never shades the surface it was drawn from.
            float slope = 1.0 - max(dot(n, toLight), 0.0);
            vec4 lp = lightViewProjection * vec4(fragPosition + n * shadowOffset * (1.0 + slope), 1.0);
            vec3 p = lp.xyz / lp.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float depth = p.z - shadowTexel * 0.5;
        #if SHADOWS == 2
            // Nine texels, each looked up at its centre, where the filter takes it alone.
            vec2 centre = (floor(p.xy / shadowTexel) + 0.5) * shadowTexel;
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += texture(shadowMap, vec3(centre + vec2(x, y) * shadowTexel, depth));
            lit /= 9.0;
        #else
            // Four texels blended by where the point falls between them: edges without stair steps.
            float lit = texture(shadowMap, vec3(p.xy, depth));
        #endif
            vec2 edge = min(p.xy, 1.0 - p.xy);
            return mix(1.0, lit, clamp(min(edge.x, edge.y) * 20.0, 0.0, 1.0));
        }
        #endif

        void main()
        {
            vec4 base = colDiffuse * fragColor;
            vec3 color = base.rgb;
            vec3 toEye = viewPosition - fragPosition;
        #if !UNLIT
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                // Turn the normal to the side being seen. A mirrored object's outside faces are the
                // ones OpenGL calls back faces, and its normals already point out.
                if (gl_FrontFacing == (mirrored > 0.5)) n = -n;
                vec3 toLight = -lightDirection;
                float diffuse = max(dot(n, toLight), 0.0);
                vec3 ambient = n.y >= 0.0 ? mix(ambientEquator, ambientSky, n.y) : mix(ambientEquator, ambientGround, -n.y);
                vec3 halfway = normalize(toLight + normalize(toEye));
                float shine = pow(max(dot(n, halfway), 0.0), 48.0) * specular * step(0.0, diffuse);
        #if SHADOWS > 0
                float sun = diffuse > 0.0 ? sunlight(n, toLight) : 1.0;
        #else
                float sun = 1.0;
        #endif
                color = base.rgb * (ambient + lightColor * diffuse * sun) + lightColor * shine * sun;
            }
        #endif
            if (fogDensity > 0.0)
            {
                float f = clamp(exp(-fogDensity * length(toEye)), 0.0, 1.0);
                color = mix(fogColor, color, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    // A copy of the glazed kept picture at the near plane's depth, drawn over the untouched tiles
    // of the box over the kept frame: the quads come in the target's normalised coordinates, and
    // each pixel takes its own texel.
    public const string CoverVertex = """
        #version 330
        in vec3 vertexPosition;
        void main()
        {
            gl_Position = vec4(vertexPosition.xy, -1.0, 1.0);
        }
        """;

    public const string CoverFragment = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0);
        }
        """;

    // Depth only, for the shadow map.
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The sky as one quad in normalised coordinates at the far plane, drawn after the opaque meshes.
    public const string SkyBehindVertex = """
        #version 330
        in vec3 vertexPosition;
        void main()
        {
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    // The gradient follows the camera's pitch: the horizon colour sits where the horizon is.
    public const string SkyFragment = """
        #version 330
        uniform vec2 resolution;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        uniform vec3 cameraForward;
        uniform float tanHalfFov;
        uniform float orthographic;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            float height;
            if (orthographic > 0.5) height = ndc.y * 0.5 + 0.5;
            else
            {
                float aspect = resolution.x / resolution.y;
                vec3 dir = normalize(cameraForward + cameraRight * ndc.x * tanHalfFov * aspect + cameraUp * ndc.y * tanHalfFov);
                height = dir.y;
            }
            vec3 color = height >= 0.0
                ? mix(skyHorizon, skyTop, pow(clamp(height, 0.0, 1.0), 0.55))
                : mix(skyHorizon, skyGround, clamp(-height * 3.0, 0.0, 1.0));
            finalColor = vec4(color, 1.0);
        }
        """;
}
