namespace RollRecall.Engine.Raylib;

/// <summary>The GLSL 330 programs the backend draws with.</summary>
internal static class Shaders
{
    /// <summary>
    /// Meshes, always drawn instanced: each instance brings its placement in the game's world, its
    /// main colour and its emission (alpha 1 marks an unlit material); "mvp" holds view, mirror and
    /// projection, so lighting is worked out in the game's world. The instance data sits at fixed
    /// locations past the ones raylib binds by name. The texture coordinate's first value carries the
    /// mesh's edge rounding (<see cref="Engine.Rendering.Mesh.EdgeRounding"/>); every vertex of such a
    /// box is a corner, so any one of a triangle's corners tells the box's half size.
    /// </summary>
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        layout(location = 8) in mat4 instanceTransform;
        layout(location = 12) in vec4 instanceColor;
        layout(location = 13) in vec4 instanceEmission;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 localPosition;
        out vec3 localNormal;
        flat out vec4 mainColor;
        flat out vec4 emission;
        flat out float rounding;
        flat out vec3 halfSize;
        flat out mat3 normalMatrix;
        void main()
        {
            localPosition = vertexPosition;
            rounding = vertexTexCoord.x;
            halfSize = abs(vertexPosition);
            localNormal = vertexNormal;
            mainColor = instanceColor;
            emission = instanceEmission;
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // The cofactor matrix carries normals through any scale without a division; a mirroring
            // placement (negative determinant) would turn it inside out, so the sign is put back.
            mat3 m = mat3(instanceTransform);
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float det = dot(cross(m[0], m[1]), m[2]);
            normalMatrix = cof * (det < 0.0 ? -1.0 : 1.0);
            fragNormal = normalMatrix * vertexNormal;
            gl_Position = mvp * world;
        }
        """;

    public const string MeshFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 localPosition;
        in vec3 localNormal;
        flat in vec4 mainColor;
        flat in vec4 emission;
        flat in float rounding;
        flat in vec3 halfSize;
        flat in mat3 normalMatrix;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 viewForward;
        uniform int orthographic;
        uniform int quality;
        out vec4 finalColor;

        // Soft shading of the board's blocks: faces of the unit box darken a little towards their
        // edges, and side faces towards their foot, as if light reached less into the corners.
        float occlusion(vec3 p, vec3 n)
        {
            vec3 an = abs(n);
            if (max(an.x, max(an.y, an.z)) < 0.999) return 1.0;
            vec3 ap = abs(p);
            float onFace = an.x > 0.999 ? ap.x : (an.y > 0.999 ? ap.y : ap.z);
            if (abs(onFace - 0.5) > 0.01) return 1.0;
            vec2 uv = an.x > 0.999 ? p.yz : (an.y > 0.999 ? p.xz : p.xy);
            float edge = max(abs(uv.x), abs(uv.y)) * 2.0;
            float ao = 1.0 - 0.2 * smoothstep(0.72, 1.0, edge);
            if (an.y < 0.5) ao *= mix(0.75, 1.0, smoothstep(-0.5, 0.35, p.y));
            return ao;
        }

        // A flat box drawn as rounded: within the rounding's width of an edge the normal leans out
        // over the edge, most of the way to the next face's at the edge itself, so the edge takes the
        // light, the highlight and the rim a real rounding would (leaning only halfway, as each face of
        // a rounded mesh does, left the seams between blocks too light: the flat box shows no gap
        // where a rounded one curves away).
        vec3 roundedNormal(vec3 p, vec3 n)
        {
            vec3 across = vec3(1.0) - step(vec3(0.5), abs(n));
            vec3 lean = across * clamp(1.0 - (halfSize - abs(p)) / rounding, 0.0, 1.0);
            return n + sign(p) * tan(lean * 1.2);
        }

        void main()
        {
            vec3 base = mainColor.rgb;
            vec3 color = base;
            if (emission.a < 0.5)
            {
                vec3 shapeNormal = localNormal;
                vec3 n;
                if (rounding > 0.0)
                {
                    shapeNormal = roundedNormal(localPosition, localNormal);
                    n = normalize(normalMatrix * shapeNormal);
                }
                else n = normalize(fragNormal);
                vec3 l = -lightDir;
                float diffuse = max(dot(n, l), 0.0);
                if (quality >= 1)
                {
                    // Sky above, ground below: faces looking up get a little more ambient light.
                    vec3 amb = ambient * mix(0.7, 1.2, n.y * 0.5 + 0.5);
                    vec3 v = orthographic == 1 ? -viewForward : normalize(viewPos - fragPosition);
                    vec3 h = normalize(l + v);
                    float shine = diffuse > 0.0 ? pow(max(dot(n, h), 0.0), 40.0) * 0.22 : 0.0;
                    float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.18;
                    float ao = occlusion(localPosition, normalize(shapeNormal));
                    color = base * (amb + lightColor * diffuse) * ao + (lightColor * shine) + (base + 0.3) * rim * ambient;
                }
                else
                {
                    color = base * (ambient + lightColor * diffuse);
                }
            }
            finalColor = vec4(color + emission.rgb, mainColor.a);
        }
        """;

    /// <summary>raylib's own textured-quad vertex stage, for the full-screen passes.</summary>
    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The finished 3D picture on its way to the screen: the sky or background laid under it (the
    /// picture is drawn over nothing, its alpha the share of each pixel it covers), an optional
    /// edge-smoothing pass (a small FXAA; <see cref="Engine.Rendering.Quality"/> says when it runs)
    /// and the optional colour grade (saturation, contrast, a warm tint, a vignette).
    /// </summary>
    /// <remarks>
    /// Software GL shades both sides of a branch for a block of pixels where any pixel takes it, so
    /// the filter's reads along an edge would cost every pixel. When edges are smoothed,
    /// <see cref="PostMarkFragment"/> first draws every pixel as it is and marks the few on an edge in
    /// the depth buffer; this program then runs behind a depth test that lets only those through, and
    /// blocks of pixels with none of them are skipped before they are shaded. The neighbourhood is
    /// read texel by texel (a filtered read costs about four exact ones); only the reads along the
    /// edge are filtered.
    /// </remarks>
    public const string PostFragment = "#version 330\n" + PostBody;

    /// <summary>The first of the two steps of <see cref="PostFragment"/> when edges are smoothed.</summary>
    public const string PostMarkFragment = "#version 330\n#define MARKS_EDGES\n" + PostBody;

    /// <summary>The pass around the world's rectangle, where the picture holds nothing: the graded sky alone, read from no texture.</summary>
    public const string PostSkyFragment = "#version 330\n#define SKY_ONLY\n" + PostBody;

    private const string PostBody = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform int grade;
        uniform int smoothEdges;
        uniform float saturation;
        uniform float contrast;
        uniform float vignette;
        uniform vec3 tint;
        uniform vec3 skyTop;
        uniform vec3 skyBottom;
        out vec4 finalColor;

        const vec3 lumaWeights = vec3(0.299, 0.587, 0.114);
        vec3 below;
        ivec2 hi;
        vec3 nw, ne, sw, se, m;
        float lnw, lne, lsw, lse, lm, lmin, lmax;

        vec3 over(vec4 t) { return t.rgb + below * (1.0 - t.a); }

        vec3 at(ivec2 p) { return over(texelFetch(texture0, clamp(p, ivec2(0), hi), 0)); }

        // Whether the pixel lies on an edge: its diagonal neighbours' brightness spreads wide enough.
        bool onEdge(ivec2 p)
        {
            hi = textureSize(texture0, 0) - 1;
            nw = at(p + ivec2(-1, -1));
            ne = at(p + ivec2(1, -1));
            sw = at(p + ivec2(-1, 1));
            se = at(p + ivec2(1, 1));
            m = at(p);
            lnw = dot(nw, lumaWeights); lne = dot(ne, lumaWeights);
            lsw = dot(sw, lumaWeights); lse = dot(se, lumaWeights);
            lm = dot(m, lumaWeights);
            lmin = min(lm, min(min(lnw, lne), min(lsw, lse)));
            lmax = max(lm, max(max(lnw, lne), max(lsw, lse)));
            return lmax - lmin >= 0.04;
        }

        vec3 smoothed(ivec2 p, vec2 uv)
        {
            if (!onEdge(p)) return m;
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            float rcpMin = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * rcpMin, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (over(texture(texture0, uv + dir * (1.0 / 3.0 - 0.5))) + over(texture(texture0, uv + dir * (2.0 / 3.0 - 0.5))));
            vec3 b = a * 0.5 + 0.25 * (over(texture(texture0, uv - dir * 0.5)) + over(texture(texture0, uv + dir * 0.5)));
            float lb = dot(b, lumaWeights);
            return (lb < lmin || lb > lmax) ? a : b;
        }

        vec3 graded(vec3 c, vec2 uv)
        {
            if (grade == 1)
            {
                float l = dot(c, lumaWeights);
                c = mix(vec3(l), c, saturation);
                c = (c - 0.5) * contrast + 0.5;
                c *= tint;
                vec2 d = uv - 0.5;
                c *= 1.0 - vignette * smoothstep(0.15, 0.5, dot(d, d) * 1.0);
            }
            return clamp(c, 0.0, 1.0);
        }

        void main()
        {
            // Pixel for pixel: the window's pixel is the picture's texel of the same place.
            ivec2 p = ivec2(gl_FragCoord.xy);
            vec2 uv = gl_FragCoord.xy * texel;
            // The sky runs from its top colour at the window's top to its bottom colour at the foot,
            // as the direct drawing's gradient does; it changes too slowly to differ between the taps.
            below = mix(skyBottom, skyTop, uv.y);
        #if defined(SKY_ONLY)
            finalColor = vec4(graded(below, uv), 1.0);
        #elif defined(MARKS_EDGES)
            bool edge = onEdge(p);
            finalColor = vec4(graded(m, uv), 1.0);
            gl_FragDepth = edge ? 1.0 : 0.0;
        #else
            hi = textureSize(texture0, 0) - 1;
            vec3 c = smoothEdges == 1 ? smoothed(p, uv) : at(p);
            finalColor = vec4(graded(c, uv), 1.0);
        #endif
        }
        """;


}
