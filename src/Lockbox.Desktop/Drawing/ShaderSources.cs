namespace Lockbox.Desktop.Drawing;

/// <summary>GLSL 330 sources of the renderer's shaders. raylib binds its standard attribute and uniform names.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// LitFragment writes the same 8 into its six light arrays as plain text, because the source is
    /// a constant string that does not take this value in, so a change here has to be made there
    /// too. Index i in the six arrays describes one light. The shader loops up to lightCount
    /// without a bound of its own, so the count set must stay from 0 to 8; 0 leaves the ambient
    /// term alone. For a point light of range 10 at distance 5, f is 0.5 and the light is scaled by
    /// 0.25; at distance 10 it is skipped.
    /// </summary>
    public const int MaxLights = 8;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform int flipV;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main() {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            // Render textures come back upside down.
            fragTexCoord = flipV == 1 ? vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y) : vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Point, spot and directional lights (type 0 spot, 1 directional, 2 point) with a quadratic range falloff. Matte
    // surfaces (shiny 0) skip the highlight, and with it the view direction and the normal's renormalisation: the
    // interpolated normal of a box face is already unit length, and of a curved one nearly so.
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform int lit;
        uniform int shiny;
        uniform int lightCount;
        uniform int lightType[8];
        uniform vec3 lightPos[8];
        uniform vec3 lightDir[8];
        uniform vec3 lightColor[8];
        uniform float lightRange[8];
        uniform float lightSpotCos[8];
        out vec4 finalColor;
        void main() {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            if (lit == 0) { finalColor = base; return; }
            vec3 n = shiny == 1 ? normalize(fragNormal) : fragNormal;
            if (!gl_FrontFacing) n = -n;
            vec3 sum = ambient;
            for (int i = 0; i < lightCount; i++) {
                vec3 l;
                float att = 1.0;
                if (lightType[i] == 1) {
                    l = -lightDir[i];
                } else {
                    vec3 d = lightPos[i] - fragPosition;
                    float dist = length(d);
                    float f = 1.0 - dist / max(lightRange[i], 0.0001);
                    if (f <= 0.0) continue;
                    l = d / max(dist, 0.0001);
                    att = f * f;
                    if (lightType[i] == 0) {
                        float c = dot(-l, lightDir[i]);
                        att *= smoothstep(lightSpotCos[i], mix(lightSpotCos[i], 1.0, 0.2), c);
                    }
                }
                float diff = dot(n, l);
                if (diff <= 0.0) continue;
                float spec = 0.0;
                if (shiny == 1) {
                    // x^32 by squaring: far cheaper than pow() on a software rasteriser.
                    float h = max(dot(n, normalize(l + normalize(viewPos - fragPosition))), 0.0);
                    h *= h; h *= h; h *= h; h *= h; h *= h;
                    spec = h * 0.25;
                }
                sum += lightColor[i] * (diff + spec) * att;
            }
            finalColor = vec4(base.rgb * sum, base.a);
        }
        """;

    // Static meshes with baked light: the texture times the light of the bake, carried in the vertex colours at
    // half strength (BakedLight.Range).
    public const string BakedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec3 fragLight;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragLight = vertexColor.rgb * 2.0;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // A static mesh that a light which is not baked reaches (a lamp switched on in play): its baked light stands in
    // for the ambient term of the lit shader, and that light is added per pixel.
    public static readonly string BakedLitVertex = LitVertex
        .Replace("in vec3 vertexNormal;", "in vec3 vertexNormal;\nin vec4 vertexColor;\nout vec3 fragLight;", StringComparison.Ordinal)
        .Replace("gl_Position =", "fragLight = vertexColor.rgb * 2.0;\n    gl_Position =", StringComparison.Ordinal);

    public static readonly string BakedLitFragment = LitFragment
        .Replace("in vec3 fragNormal;", "in vec3 fragNormal;\nin vec3 fragLight;", StringComparison.Ordinal)
        .Replace("vec3 sum = ambient;", "vec3 sum = fragLight;", StringComparison.Ordinal);

    // Boxes take their baked light from a lightmap (texture1) through their second texture coordinates.
    public static readonly string LightmapVertex = BakedVertex
        .Replace("in vec4 vertexColor;", "in vec2 vertexTexCoord2;", StringComparison.Ordinal)
        .Replace("out vec3 fragLight;", "out vec2 fragTexCoord2;", StringComparison.Ordinal)
        .Replace("fragLight = vertexColor.rgb * 2.0;", "fragTexCoord2 = vertexTexCoord2;", StringComparison.Ordinal);

    public static readonly string LightmapFragment = BakedFragment
        .Replace("in vec3 fragLight;", "in vec2 fragTexCoord2;\nuniform sampler2D texture1;", StringComparison.Ordinal)
        .Replace("base.rgb * fragLight", "base.rgb * texture(texture1, fragTexCoord2).rgb * 2.0", StringComparison.Ordinal);

    public static readonly string LightmapLitVertex = LitVertex
        .Replace("in vec3 vertexNormal;", "in vec3 vertexNormal;\nin vec2 vertexTexCoord2;\nout vec2 fragTexCoord2;", StringComparison.Ordinal)
        .Replace("gl_Position =", "fragTexCoord2 = vertexTexCoord2;\n    gl_Position =", StringComparison.Ordinal);

    public static readonly string LightmapLitFragment = LitFragment
        .Replace("in vec3 fragNormal;", "in vec3 fragNormal;\nin vec2 fragTexCoord2;\nuniform sampler2D texture1;", StringComparison.Ordinal)
        .Replace("vec3 sum = ambient;", "vec3 sum = texture(texture1, fragTexCoord2).rgb * 2.0;", StringComparison.Ordinal);

    // Dense moving sheets (cloth) lit per vertex: the same lights as the lit shader, with no highlight, summed where
    // the vertices are, so that a curtain filling the view costs a textured pixel rather than a lit one. Each side of
    // a sheet has vertices of its own with its own normals, so no back-facing turn is needed.
    public const string VertexLitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 ambient;
        uniform int lightCount;
        uniform int lightType[8];
        uniform vec3 lightPos[8];
        uniform vec3 lightDir[8];
        uniform vec3 lightColor[8];
        uniform float lightRange[8];
        uniform float lightSpotCos[8];
        out vec2 fragTexCoord;
        out vec3 fragLight;
        void main() {
            vec3 p = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 sum = ambient;
            for (int i = 0; i < lightCount; i++) {
                vec3 l;
                float att = 1.0;
                if (lightType[i] == 1) {
                    l = -lightDir[i];
                } else {
                    vec3 d = lightPos[i] - p;
                    float dist = length(d);
                    float f = 1.0 - dist / max(lightRange[i], 0.0001);
                    if (f <= 0.0) continue;
                    l = d / max(dist, 0.0001);
                    att = f * f;
                    if (lightType[i] == 0) att *= smoothstep(lightSpotCos[i], mix(lightSpotCos[i], 1.0, 0.2), dot(-l, lightDir[i]));
                }
                sum += lightColor[i] * max(dot(n, l), 0.0) * att;
            }
            fragTexCoord = vertexTexCoord;
            fragLight = sum;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Light summed per vertex reaches the pixel as baked light does.
    public const string VertexLitFragment = BakedFragment;

    // A static mesh that one point light which is not baked reaches (the common case: a flickering floor lamp): its
    // baked light plus that one light, without the general shader's loop over lights, their kinds and the highlight.
    // On a software rasteriser the loop's cost falls on every pixel of the mesh, even where the light does not reach.
    private const string OnePointFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        IN_BAKED
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightPos[8];
        uniform vec3 lightColor[8];
        uniform float lightRange[8];
        out vec4 finalColor;
        void main() {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 sum = BAKED_LIGHT;
            vec3 d = lightPos[0] - fragPosition;
            float dist = length(d);
            float f = 1.0 - dist / max(lightRange[0], 0.0001);
            if (f > 0.0) {
                float diff = dot(gl_FrontFacing ? fragNormal : -fragNormal, d) / max(dist, 0.0001);
                if (diff > 0.0) sum += lightColor[0] * (diff * f * f);
            }
            finalColor = vec4(base.rgb * sum, base.a);
        }
        """;

    public static readonly string BakedOnePointFragment = OnePointFragment
        .Replace("IN_BAKED", "in vec3 fragLight;", StringComparison.Ordinal)
        .Replace("BAKED_LIGHT", "fragLight", StringComparison.Ordinal);

    public static readonly string LightmapOnePointFragment = OnePointFragment
        .Replace("IN_BAKED", "in vec2 fragTexCoord2;\n        uniform sampler2D texture1;", StringComparison.Ordinal)
        .Replace("BAKED_LIGHT", "texture(texture1, fragTexCoord2).rgb * 2.0", StringComparison.Ordinal);

    public const string BakedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragLight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            finalColor = vec4(base.rgb * fragLight, base.a);
        }
        """;

    // The outline: the back faces of the mesh pushed out along their normals, in one colour.
    public const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform float outlineWidth;
        void main() {
            gl_Position = mvp * vec4(vertexPosition + normalize(vertexNormal) * outlineWidth, 1.0);
        }
        """;

    /// <summary>
    /// Writes colDiffuse unchanged, alpha included, so light, texture and vertex colour have no
    /// effect on the outline. It takes no inputs because OutlineVertex hands on nothing but
    /// gl_Position. That shader adds outlineWidth before mvp is applied, so the width is in mesh
    /// units and grows with the model's scale: 0.05 on a mesh scaled by 2 gives 0.1 in the world.
    /// Neither stage picks out back faces; the caller has to cull the front faces, or the
    /// pushed-out hull covers the mesh.
    /// </summary>
    public const string OutlineFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse; }
        """;

    // Full-screen pass: chromatic aberration, depth-of-field blur towards the edges, bloom and grain.
    public const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 resolution;
        uniform float chroma;
        uniform float dof;
        uniform float grain;
        uniform float bloom;
        uniform float bloomThreshold;
        uniform float time;
        out vec4 finalColor;
        vec3 tap(vec2 uv) { return texture(texture0, uv).rgb; }
        void main() {
            vec2 uv = fragTexCoord;
            vec2 px = 1.0 / resolution;
            vec3 c;
            if (chroma > 0.0) {
                vec2 o = (uv - 0.5) * chroma * 0.012;
                c = vec3(texture(texture0, uv + o).r, texture(texture0, uv).g, texture(texture0, uv - o).b);
            } else {
                c = tap(uv);
            }
            if (dof > 0.0) {
                float edge = clamp(length(uv - 0.5) * 2.0, 0.0, 1.0);
                float r = 3.0 * dof;
                vec3 b = vec3(0.0);
                for (int i = 0; i < 8; i++) {
                    float a = float(i) * 0.785398;
                    b += tap(uv + vec2(cos(a), sin(a)) * px * r) + tap(uv + vec2(cos(a), sin(a)) * px * r * 2.0);
                }
                c = mix(c, b / 16.0, edge * clamp(dof, 0.0, 1.0));
            }
            if (bloom > 0.0) {
                vec3 glow = vec3(0.0);
                for (int i = 0; i < 12; i++) {
                    float a = float(i) * 0.523599;
                    vec3 s = tap(uv + vec2(cos(a), sin(a)) * px * 6.0);
                    vec3 s2 = tap(uv + vec2(cos(a), sin(a)) * px * 14.0);
                    glow += max(s - bloomThreshold, 0.0) + 0.5 * max(s2 - bloomThreshold, 0.0);
                }
                c += glow / 12.0 * bloom;
            }
            if (grain > 0.0) {
                // An integer hash of the pixel and the frame: sin-based hashes break down on software rasterisers.
                uvec2 q = uvec2(gl_FragCoord.xy);
                uint h = q.x * 1664525u + q.y * 1013904223u + uint(time * 60.0) * 2654435761u;
                h ^= h >> 16; h *= 2246822519u; h ^= h >> 13; h *= 3266489917u; h ^= h >> 16;
                float n = float(h) / 4294967295.0 - 0.5;
                c += n * grain * 0.15;
            }
            finalColor = vec4(c, 1.0);
        }
        """;

    // An image filled in part around its centre: a sector from startDeg (counter-clockwise from +X, Y up) sweeping
    // sweepDeg (negative: clockwise).
    public const string RadialFillFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float startDeg;
        uniform float sweepDeg;
        uniform vec4 uvRect;
        out vec4 finalColor;
        void main() {
            vec2 local = (fragTexCoord - uvRect.xy) / uvRect.zw;
            vec2 d = vec2(local.x - 0.5, 0.5 - local.y);
            float a = degrees(atan(d.y, d.x));
            float rel = sweepDeg < 0.0 ? startDeg - a : a - startDeg;
            rel = mod(rel + 720.0, 360.0);
            if (rel > abs(sweepDeg)) discard;
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;
}
