namespace Desktop;

/// <summary>GLSL 330 sources of the 3D pass: sun + ambient lighting, the sun's shadow map, fog, per-instance colour
/// for instanced draws; and the depth-only pass that fills the shadow map.</summary>
static class Shaders
{
    // The 3D pass comes in variants (the #defines of Lit): TEXTURED samples the albedo texture, SHADOW reads the sun's
    // map, INSTANCED takes the pose from the instance matrix. Software GL runs both sides of every branch, so work a
    // batch does not need is compiled out rather than skipped at run time. Lighting is per vertex (the meshes are low
    // poly and mostly flat-faced, where it is the same); fog and the shadow lookup are per fragment.

    /// <summary>The lit vertex and fragment sources with the given variant switched on.</summary>
    public static (string Vertex, string Fragment) Lit(bool instanced, bool textured, bool shadow)
    {
        string defines = (instanced ? "#define INSTANCED\n" : "") + (textured ? "#define TEXTURED\n" : "") + (shadow ? "#define SHADOW\n" : "");
        return ("#version 330\n" + defines + LitVertexBody, "#version 330\n" + defines + LitFragmentBody);
    }

    // the instance matrix carries the colour in its bottom row (RGB) and corner (A); it sits at one fixed attribute
    // location in every instanced shader, since a mesh's vertex array keeps the instanced attributes between draws
    const string LitVertexBody =
        """
        in vec3 vertexPosition; in vec3 vertexNormal; in vec2 vertexTexCoord; in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 eyePos; uniform vec3 sunDir;
        out vec3 vEye; out vec4 vTint; out vec2 vLit;
        #ifdef TEXTURED
        uniform vec4 uvTransform; out vec2 vUv;
        #endif
        #ifdef SHADOW
        uniform mat4 lightVP; out vec3 vLight;
        #endif
        #ifdef INSTANCED
        layout(location = 12) in mat4 instanceTransform;
        #else
        uniform mat4 matModel; uniform mat4 matNormal;
        #endif
        void main() {
        #ifdef INSTANCED
            mat4 m = instanceTransform;
            vTint = vertexColor * vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            // the inverse transpose up to a positive factor: the cofactors, turned with the determinant's sign
            vec3 c0 = m[0].xyz, c1 = m[1].xyz, c2 = m[2].xyz;
            vec3 x01 = cross(c0, c1), x12 = cross(c1, c2), x20 = cross(c2, c0);
            vec3 normal = mat3(x12, x20, x01) * vertexNormal * sign(dot(c0, x12));
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vTint = vertexColor;
            vec3 normal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            vec3 n = normalize(normal);
            // x: how square the face is to the sun; y: the sky's share, a little darker on faces turned to the ground
            vLit = vec2(max(dot(n, -sunDir), 0.0), 0.8 + 0.2 * n.y);
            vEye = eyePos - world.xyz;
        #ifdef TEXTURED
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            vUv = vec2(uv.x, 1.0 - uv.y);
        #endif
        #ifdef SHADOW
            vLight = (lightVP * world).xyz * 0.5 + 0.5;
        #endif
        }
        """;

    const string LitFragmentBody =
        """
        in vec3 vEye; in vec4 vTint; in vec2 vLit;
        out vec4 finalColor;
        uniform vec4 colDiffuse;
        uniform vec3 sunColor; uniform vec3 ambient;
        // fog as one formula for every mode: x = a d + b d^2, then f = linear ? x + c : 1 - 2^-x
        uniform vec3 fogColor; uniform vec4 fogCurve;   // linear (0 or 1), a, b, c
        uniform float unlit;
        #ifdef TEXTURED
        in vec2 vUv; uniform sampler2D texture0;
        #endif
        #ifdef SHADOW
        in vec3 vLight;
        uniform sampler2DShadow shadowMap; uniform float shadowTexel;
        // how much of the sun the map says is blocked here (the sampler compares and filters), fading out toward
        // the map's edge; the sun's box is orthographic, so the light-space position interpolates exactly
        float Shadow(float facing) {
            vec3 q = vLight;
            vec2 e = abs(q.xy - 0.5) * 2.0;
            float edge = max(e.x, e.y);
            float bias = shadowTexel * (0.6 + 1.6 * (1.0 - facing));
            float lit = texture(shadowMap, vec3(q.xy, q.z - bias));
            float inside = step(edge, 0.99999) * step(q.z, 0.99999) * step(0.0, facing);
            return inside * (1.0 - lit) * (1.0 - smoothstep(0.85, 1.0, edge));
        }
        #endif
        void main() {
            vec4 albedo = colDiffuse * vTint;
        #ifdef TEXTURED
            albedo *= texture(texture0, vUv);
        #endif
            float sun = vLit.x;
        #ifdef SHADOW
            sun *= 1.0 - Shadow(sun);
        #endif
            vec3 rgb = mix(albedo.rgb * (ambient * vLit.y + sunColor * sun), albedo.rgb, unlit);
            float d2 = dot(vEye, vEye);
            float x = fogCurve.y * sqrt(d2) + fogCurve.z * d2;
            float f = mix(1.0 - exp2(-x), x + fogCurve.w, fogCurve.x);
            finalColor = vec4(mix(rgb, fogColor, clamp(f, 0.0, 1.0)), albedo.a);
        }
        """;

    public const string DepthVertex =
        """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthInstancedVertex =
        """
        #version 330
        in vec3 vertexPosition;
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() {
            mat4 m = instanceTransform;
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    public const string DepthFragment =
        """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
