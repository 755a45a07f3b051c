namespace Bramlot.Desktop.Rendering;

/// <summary>What an unlit program colours its pixels by, besides the colours it is given.</summary>
internal enum UnlitMap
{
    /// <summary>The bound texture.</summary>
    Texture,

    /// <summary>Nothing: white.</summary>
    None,

    /// <summary>A soft round white dot across the texture coordinates, worked out per pixel.</summary>
    RoundDot,
}

/// <summary>The GLSL 330 programs the shader roles map to.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// What the lit vertex programs add: the light a vertex receives from the sky, the ground and
    /// the sun (kept apart: the sun's part is the one a shadow takes away), for the fragment to
    /// scale its colour by, all in linear light. All three corners of a flat face share a normal,
    /// so there it is exactly what working it out for every pixel gives; across a curved surface
    /// it is blended smoothly between the corners. With SHADOWS, the vertex's place in the sun's
    /// shadow map as well, moved a little along its normal so that a surface never shadows itself.
    /// </summary>
    private const string VertexLight = """
        #ifdef LIT
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        out vec3 fragAmbient;
        out vec3 fragSun;
        #ifdef SHADOWS
        uniform mat4 lightViewProjection;
        uniform float shadowNormalOffset;
        out vec3 fragShadow;
        #endif
        #ifdef FLAT
        VERTEX_SURFACE
        #endif
        void vertexLight(vec3 n, vec3 world, vec4 tint)
        {
            // The sky's colour from above, the ground's from below, the equator's at the side.
            fragAmbient = ambientEquator + max(n.y, 0.0) * (ambientSky - ambientEquator) + max(-n.y, 0.0) * (ambientGround - ambientEquator);
            fragSun = lightColor * max(dot(n, -lightDir), 0.0);
        #ifdef SHADOWS
            // The sun's view is orthographic: the place is linear across a triangle, so per vertex is exact.
            vec4 s = lightViewProjection * vec4(world + n * shadowNormalOffset, 1.0);
            fragShadow = s.xyz * 0.5 + 0.5;
        #endif
        #ifdef FLAT
            vertexSurface(n, world, tint);
        #endif
        }
        #endif

        """;

    /// <summary>Meshes: world position, normal, colour and tiled texture coordinates for the fragment.</summary>
    private const string MeshVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #ifdef LIT
            vertexLight(fragNormal, fragPosition, vertexColor);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Meshes drawn instanced: <see cref="MeshVertexBody"/> with the model matrix read per instance
    /// from the instanceTransform attribute; mvp then holds only view and projection.
    /// </summary>
    private const string InstancedMeshVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            vec4 worldPosition = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = worldPosition.xyz;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            // The inverse transpose keeps normals square to their faces under non-uniform scale.
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
        #ifdef LIT
            vertexLight(fragNormal, fragPosition, vertexColor);
        #endif
            gl_Position = mvp * worldPosition;
        }
        """;

    /// <summary>
    /// The vertex program for single meshes, with the light per vertex when <paramref name="lit"/>
    /// and the place in the shadow map when <paramref name="shadowed"/> as well.
    /// </summary>
    public static string MeshVertex(bool lit, bool shadowed = false) => Header(lit, shadowed) + MeshVertexBody;

    /// <summary>The vertex program for instanced meshes; see <see cref="MeshVertex"/>.</summary>
    public static string InstancedMeshVertex(bool lit, bool shadowed = false) => Header(lit, shadowed) + InstancedMeshVertexBody;

    private static string Header(bool lit, bool shadowed, bool flat = false) => !lit
        ? "#version 330\n"
        : "#version 330\n#define LIT\n" + (shadowed ? "#define SHADOWS\n" : string.Empty) + (flat ? "#define FLAT\n" : string.Empty)
            + LinearLight + VertexLight.Replace("VERTEX_SURFACE", VertexSurface, StringComparison.Ordinal);

    /// <summary>
    /// The vertex program for single flat meshes (see <see cref="VertexSurface"/>), with the place
    /// in the shadow map when <paramref name="shadowed"/>.
    /// </summary>
    public static string FlatMeshVertex(bool shadowed) => Header(lit: true, shadowed, flat: true) + MeshVertexBody;

    /// <summary>The vertex program for instanced flat meshes; see <see cref="FlatMeshVertex"/>.</summary>
    public static string FlatInstancedMeshVertex(bool shadowed) => Header(lit: true, shadowed, flat: true) + InstancedMeshVertexBody;

    /// <summary>
    /// What the lit vertex programs of flat meshes (a floor) work out per vertex instead of per
    /// pixel: the colour in linear light, the highlight, the sky's reflection and how much the fog
    /// leaves. With one normal throughout they change only with the distance to the eye, smoothly
    /// enough across small triangles that no pixel shows the difference (a floor's highlight is
    /// faint, its reflection a slow rim) while a software rasteriser is spared the most of its work.
    /// </summary>
    private const string VertexSurface = """
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec2 fogLinear;
        uniform float specularPower;
        uniform float specularScale;
        uniform float metallic;
        uniform float reflection;
        uniform vec3 skyZenith;
        uniform vec3 skyHorizon;
        uniform vec3 skyNadir;
        out vec4 fragAlbedo;
        out vec3 fragSpecular;
        out vec3 fragMirrored;
        out float fragFogKeep;
        void vertexSurface(vec3 n, vec3 world, vec4 tint)
        {
            vec4 albedo = colDiffuse * tint;
            albedo.rgb = toLinear(albedo.rgb);
            fragAlbedo = albedo;
            vec3 toEye = viewPos - world;
            float d = length(toEye);
            vec3 v = toEye / max(d, 1e-4);
            vec3 h = normalize(v - lightDir);
            float highlight = exp2(specularPower * 1.442695 * (clamp(dot(n, h), 0.0, 1.0) - 1.0)) * specularScale;
            fragSpecular = lightColor * highlight * mix(vec3(0.06), albedo.rgb, metallic);
            vec3 bounce = reflect(-v, n);
            vec3 sky = mix(skyHorizon, bounce.y >= 0.0 ? skyZenith : skyNadir, sqrt(abs(bounce.y)));
            float rim = 1.0 - clamp(dot(n, v), 0.0, 1.0);
            float rim2 = rim * rim;
            vec3 f0 = mix(vec3(0.04), albedo.rgb, metallic);
            fragMirrored = sky * (f0 + (1.0 - f0) * (rim2 * rim2 * rim)) * reflection;
            fragFogKeep = clamp(fogLinear.x - d * fogLinear.y, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// Particles and trails: vertices already in world space, batched by rlgl. Their quads are
    /// small and face the camera, so the fog and the fade near the camera (see
    /// <see cref="NearFade"/>) are worked out at their corners.
    /// </summary>
    public const string WorldVertex = "#version 330\n" + NearFade + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec2 fogLinear;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragFog;
        out float fragNear;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            float d = length(viewPos - vertexPosition);
            fragFog = clamp(fogLinear.x - d * fogLinear.y, 0.0, 1.0);
            fragNear = nearFade(d);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Directional light (diffuse and a soft highlight), three-colour ambient, the sky reflected
    /// on the paint, emission and linear fog, worked out in linear light and shown through the
    /// tone curve in sRGB (see <see cref="LinearLight"/>); compiled with and without the texture
    /// read (see <see cref="Lit"/>) and with and without the sun's shadow. The ambient and diffuse
    /// light comes from the vertex program; the highlight, the reflection, the shadow and the fog
    /// are worked out for every pixel. The highlight's exponent and strength come from the
    /// material's glossiness, and the fog's line from the fog's range, worked out on the CPU
    /// rather than for every pixel.
    /// </summary>
    private const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragAmbient;
        in vec3 fragSun;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 emission;
        uniform float specularPower;
        uniform float specularScale;
        uniform float metallic;
        uniform float reflection;
        uniform vec3 skyZenith;
        uniform vec3 skyHorizon;
        uniform vec3 skyNadir;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogLinear;
        #ifdef SHADOWS
        in vec3 fragShadow;
        uniform sampler2DShadow texture1;
        #endif
        out vec4 finalColor;
        #ifdef FLAT
        in vec4 fragAlbedo;
        in vec3 fragSpecular;
        in vec3 fragMirrored;
        in float fragFogKeep;
        #endif
        void main()
        {
        #ifdef FLAT
            // A flat mesh: the surface was worked out per vertex; the texture and the shadow stay per pixel.
        #ifdef TEXTURED
            vec4 albedo = vec4(toLinear(texture(texture0, fragTexCoord).rgb), texture(texture0, fragTexCoord).a) * fragAlbedo;
        #else
            vec4 albedo = fragAlbedo;
        #endif
            vec3 sun = fragSun;
            vec3 specular = fragSpecular;
        #ifdef SHADOWS
            float sunLit = texture(texture1, fragShadow);
            sun *= sunLit;
            specular *= sunLit;
        #endif
            vec3 color = albedo.rgb * (1.0 - 0.6 * metallic) * (fragAmbient + sun) + specular + fragMirrored + emission;
            color = mix(fogColor, color, fragFogKeep);
            finalColor = vec4(toDisplay(color), albedo.a);
        #else
        #ifdef TEXTURED
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 albedo = colDiffuse * fragColor;
        #endif
            albedo.rgb = toLinear(albedo.rgb);
            vec3 n = normalize(fragNormal);
            // One inverse square root gives both the direction to the eye and the distance.
            vec3 toEye = viewPos - fragPosition;
            float q = max(dot(toEye, toEye), 1e-8);
            float r = inversesqrt(q);
            vec3 v = toEye * r;
            vec3 h = normalize(v - lightDir);
            // e^(p(x - 1)) for x^p: within half a colour level of it at every glossiness (the
            // broad highlights where they part are the faint ones), and no logarithm per pixel.
            float highlight = exp2(specularPower * 1.442695 * (clamp(dot(n, h), 0.0, 1.0) - 1.0)) * specularScale;
            vec3 sun = fragSun;
            vec3 specular = lightColor * highlight * mix(vec3(0.06), albedo.rgb, metallic);
        #ifdef SHADOWS
            // One filtered tap: the map compares the four texels round the point and blends
            // the answers, a soft edge of a texel that costs a single read.
            float sunLit = texture(texture1, fragShadow);
            sun *= sunLit;
            specular *= sunLit;
        #endif
            // The sky seen in the paint: its colour where the view bounces to, stronger toward
            // the rim (Schlick's Fresnel) and on smooth paint; metal tints it by its own colour.
            vec3 bounce = reflect(-v, n);
            vec3 sky = mix(skyHorizon, bounce.y >= 0.0 ? skyZenith : skyNadir, sqrt(abs(bounce.y)));
            float rim = 1.0 - clamp(dot(n, v), 0.0, 1.0);
            float rim2 = rim * rim;
            vec3 f0 = mix(vec3(0.04), albedo.rgb, metallic);
            vec3 mirrored = sky * (f0 + (1.0 - f0) * (rim2 * rim2 * rim)) * reflection;
            vec3 diffuse = albedo.rgb * (1.0 - 0.6 * metallic);
            vec3 color = diffuse * (fragAmbient + sun) + specular + mirrored + emission;
            // Fog: clear up to its start, the fog's colour from its end (a line of 1 and 0 when it is off).
            color = mix(fogColor, color, clamp(fogLinear.x - q * r * fogLinear.y, 0.0, 1.0));
            finalColor = vec4(toDisplay(color), albedo.a);
        #endif
        }
        """;

    /// <summary>
    /// Linear light and back: sRGB colours (the materials', the vertices', the textures') into
    /// linear light by a close cubic, and linear light onto the screen through the tone curve and
    /// sRGB's own curve (a close fit of three square roots, which a software rasteriser works out
    /// far faster than a power). The tone curve leaves everything up to 0.6 as it is, so a sunlit
    /// floor shows what the plain lighting formula gives it, and rolls brighter light off smoothly
    /// toward white instead of clipping it (the curve and its slope meet at the knee).
    /// </summary>
    public const string LinearLight = """
        vec3 toLinear(vec3 c)
        {
            return c * (c * (c * 0.305306011 + 0.682171111) + 0.012522878);
        }
        vec3 toDisplay(vec3 c)
        {
            const float knee = 0.6;
            vec3 over = max(c - knee, 0.0);
            c = min(c, knee) + over * (1.0 - knee) / (over + (1.0 - knee));
            vec3 s1 = sqrt(c);
            vec3 s2 = sqrt(s1);
            vec3 s3 = sqrt(s2);
            return clamp(0.585122381 * s1 + 0.783140355 * s2 - 0.368262736 * s3, 0.0, 1.0);
        }

        """;

    /// <summary>
    /// The lit fragment program, reading the material's texture or not (an untextured material
    /// would only sample a white pixel, and a software rasteriser pays for every sample), and
    /// darkened by the sun's shadow map or not.
    /// </summary>
    public static string Lit(bool textured, bool shadowed = false, bool flat = false) =>
        "#version 330\n" + (textured ? "#define TEXTURED\n" : string.Empty) + (shadowed ? "#define SHADOWS\n" : string.Empty) + (flat ? "#define FLAT\n" : string.Empty) + LinearLight + LitFragmentBody;

    /// <summary>
    /// The sun's shadow map: only depth is written, one mesh at a time with its model matrix in
    /// mvp. There is no instanced caster: raylib keeps the instance attributes it sets in the
    /// mesh's vertex array, at the program's own location for them, and a program reading
    /// nothing but positions would have them land where other programs read normals and colours.
    /// </summary>
    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Depth only: no colour is written.</summary>
    public const string ShadowFragment = """
        #version 330
        void main()
        {
        }
        """;

    /// <summary>
    /// Glows, sparks, trails and beams fade out as they come within a few metres of the camera:
    /// a beam passing the lens or a cloud of sparks at it would otherwise cover the fight. Gone
    /// at 0.3 m, whole from 2.5 m (the battle's camera is farther than that from its Gear).
    /// </summary>
    public const string NearFade = """
        float nearFade(float d)
        {
            return clamp((d - 0.3) * (1.0 / 2.2), 0.0, 1.0);
        }

        """;

    /// <summary>
    /// Colour times what the map gives (see <see cref="Unlit"/>); fogged toward the fog colour,
    /// or toward nothing when additive, and faded near the camera (see <see cref="NearFade"/>).
    /// </summary>
    private const string UnlitFragmentBody = """
        #ifndef VERTEX_FOG
        in vec3 fragPosition;
        #endif
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogLinear;
        uniform int additive;
        out vec4 finalColor;
        #ifdef VERTEX_FOG
        in float fragFog;
        in float fragNear;
        #endif
        void main()
        {
        #if defined(ROUND_DOT)
            // A soft round white dot: (1 - d)^2, d the distance from the middle, 1 at the rim.
            float fall = max(1.0 - length(fragTexCoord * 2.0 - 1.0), 0.0);
            vec4 map = vec4(1.0, 1.0, 1.0, fall * fall);
        #elif defined(TEXTURED)
            vec4 map = texture(texture0, fragTexCoord);
        #else
            vec4 map = vec4(1.0);
        #endif
            vec4 color = map * colDiffuse * fragColor;
            color.rgb += emission;
        #ifdef VERTEX_FOG
            float f = fragFog;
            float near = fragNear;
        #else
            float d = length(viewPos - fragPosition);
            float f = clamp(fogLinear.x - d * fogLinear.y, 0.0, 1.0);
            float near = nearFade(d);
        #endif
            // Near the camera an added glow gives less light and a blended one lets more through.
            color = additive != 0 ? color * (f * near) : vec4(mix(fogColor, color.rgb, f), color.a * near);
            finalColor = color;
        }
        """;

    /// <summary>
    /// The unlit fragment program, reading a texture, nothing (white) or working out the soft
    /// round dot untextured particles show (a software rasteriser pays for every sample); with
    /// <paramref name="vertexFog"/>, the fog comes from the vertex program (<see cref="WorldVertex"/>).
    /// </summary>
    public static string Unlit(UnlitMap map, bool vertexFog = false)
    {
        var header = (vertexFog ? "#version 330\n#define VERTEX_FOG\n" : "#version 330\n") + NearFade;
        return map switch
        {
            UnlitMap.Texture => header + "#define TEXTURED\n" + UnlitFragmentBody,
            UnlitMap.RoundDot => header + "#define ROUND_DOT\n" + UnlitFragmentBody,
            _ => header + UnlitFragmentBody,
        };
    }

    /// <summary>
    /// The sky around the camera, drawn on a cube centred on it after the opaque meshes: every
    /// vertex lands just inside the far plane, so the depth test skips the pixels they cover.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 skyDirection;
        void main()
        {
            skyDirection = vertexPosition;
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.999999, p.w);
        }
        """;

    /// <summary>A vertical gradient, an optional panorama turned by the rotation, and the fog colour at the horizon.</summary>
    public const string SkyFragment = """
        #version 330
        in vec3 skyDirection;
        uniform vec3 skyColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec4 tint;
        uniform float exposure;
        uniform float rotation;
        uniform int hasPanorama;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform int fogOn;
        out vec4 finalColor;
        void main()
        {
            // skyDirection is in OpenGL space; z is negated back to the game's forward.
            vec3 d = normalize(vec3(skyDirection.x, skyDirection.y, -skyDirection.z));
            float y = d.y;
            // One power per pixel: toward the zenith's colour above the horizon, the ground's below.
            bool up = y >= 0.0;
            vec3 color = mix(horizonColor, up ? skyColor : groundColor, pow(abs(y), up ? 0.6 : 0.4));
            if (hasPanorama != 0)
            {
                float u = atan(d.x, d.z) / 6.2831853 + 0.5 - rotation / 360.0;
                float v = asin(clamp(y, -1.0, 1.0)) / 3.1415927 + 0.5;
                vec4 p = texture(texture0, vec2(u, v));
                color = mix(color, p.rgb, p.a);
            }
            color *= tint.rgb * exposure;
            if (fogOn != 0)
            {
                // The fog's haze: below the horizon as thick as the fogged far floor it meets,
                // above it thinner and gone within a few degrees, so that the sky's pale horizon
                // stands over the grey ground in a line.
                color = mix(color, fogColor, up ? exp(-y * 60.0) * 0.5 : exp(y * 9.0) * 0.8);
            }
            finalColor = vec4(color, 1.0);
        }
        """;
}
