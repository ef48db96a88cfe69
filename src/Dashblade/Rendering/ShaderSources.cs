namespace Dashblade.Desktop.Rendering;

/// <summary>GLSL 330 sources of the renderer's shaders. Lighting is worked out in the game's world space
/// (the model matrix is the game's own); only the view mirrors into OpenGL's handedness.</summary>
static class ShaderSources
{
    // Lighting runs per vertex: the game's meshes are flat shaded (each face has its own vertices) and the
    // camera is orthographic, so this is the same as per-pixel light at a fraction of the cost on software GL.
    /// <summary>The vertex shader with only what a program's fragment stage reads (fewer varyings are
    /// cheaper to interpolate on software GL). With <paramref name="litColour"/> the vertex works out the
    /// whole lit colour (vertex colour x base colour x light, or unlit), so the fragment stage only
    /// multiplies by the texture, if any: the same picture, as light, base colour and emission are the
    /// same across a face of these flat-shaded meshes.</summary>
    public static string Vertex(bool local, bool fresnel, bool litColour = false, bool uv = true)
    {
        var v = MeshVertex;
        if (!local) v = v.Replace("out vec3 fragLocal;\n", "").Replace("    fragLocal = vertexPosition;\n", "");
        if (!fresnel) v = v.Replace("out float fragFres;\n", "").Replace("    fragFres = edge * edge;\n", "");
        if (!uv) v = v.Replace("out vec2 fragUV;\n", "").Replace("    fragUV = vertexTexCoord;\n", "");
        if (litColour)
            v = v.Replace("out vec3 fragLight;\n", "uniform vec4 baseColor;\nuniform float emission;\nuniform int unlit;\n")
                 .Replace("    fragLight = l;\n", "")
                 .Replace("    fragColor = vertexColor;\n",
                          "    fragColor = vertexColor * baseColor * vec4(unlit == 1 ? vec3(1.0) : l + vec3(emission), 1.0);\n");
        return v;
    }

    const string MeshVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 matViewProj;
uniform mat4 matModel;
uniform vec3 normalScale;
uniform vec3 keyDir;
uniform vec3 keyColor;
uniform vec3 ambient;
uniform vec3 rimColor;
uniform vec3 rimDir;
uniform vec3 viewDir;
uniform vec4 pointPos[4];
uniform vec4 pointColor[4];
uniform int pointCount;
out vec3 fragLocal;
out vec3 fragLight;
out vec4 fragColor;
out vec2 fragUV;
out float fragFres;
void main() {
    vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
    // the normal matrix of a rotation and scale is the model's own rotation with the scale divided out twice
    vec3 n = normalize(mat3(matModel) * (vertexNormal * normalScale));
    // moonlight key, indigo ambient a little brighter from the sky, warm rim on the silhouette
    float ndl = max(dot(n, -keyDir), 0.0);
    vec3 l = ambient * (0.85 + 0.3 * n.y) + keyColor * ndl;
    float facing = abs(dot(n, viewDir));
    float edge = 1.0 - facing;
    float rim = edge * edge * edge * (0.35 + 0.65 * max(dot(n, -rimDir), 0.0));
    l += rimColor * rim;
    for (int i = 0; i < pointCount; i++) {
        vec3 d = pointPos[i].xyz - world;
        float dist = length(d);
        float att = clamp(1.0 - dist / max(pointPos[i].w, 0.001), 0.0, 1.0);
        l += pointColor[i].rgb * att * att * (0.4 + 0.6 * max(dot(n, d / max(dist, 0.0001)), 0.0));
    }
    fragLight = l;
    fragFres = edge * edge;
    fragLocal = vertexPosition;
    fragColor = vertexColor;
    fragUV = vertexTexCoord;
    gl_Position = matViewProj * vec4(world, 1.0);
}";

    /// <summary>Lit (or unlit) meshes with a texture: the lit colour comes from the vertex stage.</summary>
    public const string LitFragment = @"#version 330
in vec4 fragColor;
in vec2 fragUV;
uniform sampler2D texture0;
uniform vec4 texTransform;
out vec4 finalColor;
void main() {
    finalColor = fragColor * texture(texture0, fragUV * texTransform.zw + texTransform.xy);
}";

    /// <summary>Lit (or unlit) meshes without a texture: most of what is drawn; nothing left to do per pixel.</summary>
    public const string FlatFragment = @"#version 330
in vec4 fragColor;
out vec4 finalColor;
void main() {
    finalColor = fragColor;
}";

    public const string DissolveFragment = @"#version 330
in vec3 fragLocal;
in vec4 fragColor;
in vec2 fragUV;
uniform sampler2D texture0;
uniform sampler2D texture1;
uniform vec4 texTransform;
uniform int useTexture;
uniform vec4 dissolve;      // power (1 solid .. 0 gone), edge thickness, noise offset x, y
uniform vec4 edgeColor;
out vec4 finalColor;
void main() {
    // Noise from the model's own position, so the pattern sticks to the body as it moves.
    vec2 nuv = fragLocal.xz * 0.55 + vec2(fragLocal.y * 0.43, fragLocal.y * 0.61) + dissolve.zw;
    float noise = texture(texture1, nuv).r;
    float power = clamp(dissolve.x, 0.0, 1.0);
    float cut = noise - (power * 1.02 - 0.01);
    if (cut > 0.0) discard;
    vec4 c = fragColor;
    if (useTexture == 1) c *= texture(texture0, fragUV * texTransform.zw + texTransform.xy);
    vec3 rgb = c.rgb;
    float edge = 1.0 - smoothstep(0.0, max(dissolve.y, 0.0001), -cut);
    if (power < 0.999) rgb = mix(rgb, edgeColor.rgb * 2.2, edge);
    finalColor = vec4(rgb, c.a);
}";

    public const string OrbFragment = @"#version 330
in vec3 fragLocal;
in vec3 fragLight;
in vec4 fragColor;
in vec2 fragUV;
in float fragFres;
uniform vec4 baseColor;
uniform vec4 emptyColor;
uniform vec4 orb;          // fill 0..1, local min y, local max y, time
out vec4 finalColor;
void main() {
    // A round orb fills from the bottom; a flat floor ring sweeps round like a clock hand (u runs round it).
    bool flatRing = orb.z - orb.y < 0.01;
    float h = flatRing ? fragUV.x : (fragLocal.y - orb.y) / max(orb.z - orb.y, 0.0001);
    float fill = clamp(orb.x, 0.0, 1.0);
    float wave = flatRing ? 0.0 : 0.012 * sin(fragLocal.x * 9.0 + orb.w * 3.0) + 0.012 * sin(fragLocal.z * 7.0 - orb.w * 2.3);
    float level = fill <= 0.0 ? -1.0 : (fill >= 1.0 ? 2.0 : fill + wave);
    float fres = fragFres;
    vec4 full = baseColor;
    vec4 c = h <= level ? full * (1.05 + 0.5 * fres) : emptyColor * (0.8 + 0.6 * fres);
    float line = 1.0 - smoothstep(0.0, 0.035, abs(h - level));
    c.rgb += full.rgb * line * 0.9;
    c.rgb *= fragColor.rgb;
    finalColor = vec4(c.rgb, max(c.a, line * full.a));
}";

    /// <summary>The mesh batch: corners already placed in the world and lit.</summary>
    public const string BatchVertex = @"#version 330
in vec3 vertexPosition;
in vec4 vertexColor;
uniform mat4 mvp;
out vec4 fragColor;
void main() {
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    /// <summary>The mesh batch's textured and dissolving meshes: corners placed in the world and lit, each carrying
    /// what the drawn-alone programs take as uniforms (the same for all corners of one mesh, so passed flat).
    /// The fragment stages are those programs' own with the uniforms read from the corners instead.</summary>
    public static string BatchTexturedVertex(bool dissolve)
    {
        var v = BatchTexturedVertexSource;
        if (!dissolve)
            v = v.Replace("out vec3 fragLocal;\nflat out vec4 dissolve;\nflat out vec4 edgeColor;\nflat out float useTexture;\n", "")
                 .Replace("    fragLocal = vertexLocal;\n    dissolve = vertexDissolve;\n    edgeColor = vertexEdge;\n    useTexture = vertexUseTexture;\n", "");
        return v;
    }

    const string BatchTexturedVertexSource = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
layout(location = 8) in vec3 vertexLocal;
layout(location = 9) in vec4 vertexTexTransform;
layout(location = 10) in vec4 vertexDissolve;
layout(location = 11) in vec4 vertexEdge;
layout(location = 12) in float vertexUseTexture;
uniform mat4 mvp;
out vec4 fragColor;
out vec2 fragUV;
flat out vec4 texTransform;
out vec3 fragLocal;
flat out vec4 dissolve;
flat out vec4 edgeColor;
flat out float useTexture;
void main() {
    fragColor = vertexColor;
    fragUV = vertexTexCoord;
    texTransform = vertexTexTransform;
    fragLocal = vertexLocal;
    dissolve = vertexDissolve;
    edgeColor = vertexEdge;
    useTexture = vertexUseTexture;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    /// <summary><see cref="LitFragment"/> for the batch (null if its uniforms are not where the batch expects them:
    /// then the batch leaves textured meshes to be drawn on their own).</summary>
    public static string? BatchLitFragment => Swapped(LitFragment, ("uniform vec4 texTransform;", "flat in vec4 texTransform;"));

    /// <summary><see cref="DissolveFragment"/> for the batch (or null, as above).</summary>
    public static string? BatchDissolveFragment => Swapped(DissolveFragment,
        ("uniform vec4 texTransform;", "flat in vec4 texTransform;"), ("uniform int useTexture;", "flat in float useTexture;"),
        ("uniform vec4 dissolve;", "flat in vec4 dissolve;"), ("uniform vec4 edgeColor;", "flat in vec4 edgeColor;"));

    static string? Swapped(string source, params (string from, string to)[] swaps)
    {
        foreach (var (from, to) in swaps)
        {
            if (!source.Contains(from, StringComparison.Ordinal)) return null;
            source = source.Replace(from, to, StringComparison.Ordinal);
        }
        return source;
    }

    /// <summary><see cref="BatchVertex"/> and <see cref="FlatFragment"/> taking each triangle's colour from its last
    /// corner (or null, as below): for meshes whose triangles are one colour each, sent over shared corners.</summary>
    public static string? BatchSharedVertex => Swapped(BatchVertex, ("out vec4 fragColor;", "flat out vec4 fragColor;"));
    public static string? SharedFragment => Swapped(FlatFragment, ("in vec4 fragColor;", "flat in vec4 fragColor;"));

    /// <summary>Quads of the effect pass: a texture tinted by each corner's colour (what Raylib's own batch draws).</summary>
    public const string QuadVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 fragTexCoord;
out vec4 fragColor;
void main() {
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    public const string QuadFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;
void main() {
    finalColor = texture(texture0, fragTexCoord) * fragColor;
}";

    /// <summary>Outlined text in one pass (with Raylib's own vertex shader): the outlined atlas holds the glyph's
    /// coverage (red), the union (alpha) and mean (green) of its eight shifted copies; the letter in the vertex
    /// colour is laid over the outline as the eight copies of the outline colour would have piled up.</summary>
    public const string OutlinedTextFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 outlineColor;
out vec4 finalColor;
void main() {
    vec4 t = texture(texture0, fragTexCoord);
    float copies = clamp(t.g * 8.0 / max(t.a, 0.002), 1.0, 8.0);
    float ao = 1.0 - pow(max(1.0 - outlineColor.a * t.a, 0.0), copies);
    float af = t.r * fragColor.a;
    ao *= 1.0 - af;
    float a = af + ao;
    vec3 rgb = (fragColor.rgb * af + outlineColor.rgb * ao) / max(a, 0.0001);
    finalColor = vec4(rgb, a);
}";

    /// <summary>The camera glitch: slices torn sideways, a colour split and noise, then a fade to black.</summary>
    public const string GlitchFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 glitch;     // amount 0..1, time, fade to black, aspect
out vec4 finalColor;
float hash(float n) { return fract(sin(n) * 43758.5453); }
float hash2(vec2 p) { return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453); }
void main() {
    float a = clamp(glitch.x, 0.0, 1.0);
    float t = floor(glitch.y * 24.0);
    vec2 uv = fragTexCoord;
    float slices = 18.0 + 30.0 * hash(t);
    float band = floor(uv.y * slices);
    float r = hash(band * 7.13 + t);
    float shift = (r > 1.0 - 0.65 * a) ? (hash(band + t * 3.1) - 0.5) * 0.35 * a : 0.0;
    uv.x += shift;
    float split = 0.025 * a * (0.5 + hash(t * 1.7));
    vec3 col;
    col.r = texture(texture0, vec2(uv.x + split, uv.y)).r;
    col.g = texture(texture0, uv).g;
    col.b = texture(texture0, vec2(uv.x - split, uv.y)).b;
    float noise = hash2(fragTexCoord * vec2(640.0, 360.0) + t);
    col = mix(col, vec3(noise), 0.28 * a * a);
    float scan = 0.92 + 0.08 * sin(fragTexCoord.y * 720.0);
    col *= mix(1.0, scan, a);
    col *= 1.0 - clamp(glitch.z, 0.0, 1.0);
    finalColor = vec4(col, 1.0);
}";
}
