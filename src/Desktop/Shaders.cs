namespace Desktop;

/// <summary>GLSL 330 sources of the 3D pass: sun + ambient lighting, the sun's shadow map, fog, per-instance colour
/// for instanced draws; and the depth-only pass that fills the shadow map.</summary>
static class Shaders
{
    public const string LitVertex =
        """
        #version 330
        in vec3 vertexPosition; in vec3 vertexNormal; in vec2 vertexTexCoord; in vec4 vertexColor;
        uniform mat4 mvp; uniform mat4 matModel; uniform mat4 matNormal;
        uniform vec4 uvTransform; uniform mat4 lightVP;
        out vec3 vWorld; out vec3 vNormal; out vec2 vUv; out vec4 vTint; out vec3 vLight;
        void main() {
            vWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vLight = (lightVP * vec4(vWorld, 1.0)).xyz * 0.5 + 0.5;
            vNormal = mat3(matNormal) * vertexNormal;
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            vUv = vec2(uv.x, 1.0 - uv.y);
            vTint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // the instance matrix carries the colour in its bottom row (RGB) and corner (A); it sits at one fixed attribute
    // location in every instanced shader, since a mesh's vertex array keeps the instanced attributes between draws

    public const string InstancedVertex =
        """
        #version 330
        in vec3 vertexPosition; in vec3 vertexNormal; in vec2 vertexTexCoord; in vec4 vertexColor;
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 uvTransform; uniform mat4 lightVP;
        out vec3 vWorld; out vec3 vNormal; out vec2 vUv; out vec4 vTint; out vec3 vLight;
        void main() {
            mat4 m = instanceTransform;
            vTint = vertexColor * vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            vWorld = world.xyz;
            vLight = (lightVP * world).xyz * 0.5 + 0.5;
            vNormal = transpose(inverse(mat3(m))) * vertexNormal;
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            vUv = vec2(uv.x, 1.0 - uv.y);
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment =
        """
        #version 330
        in vec3 vWorld; in vec3 vNormal; in vec2 vUv; in vec4 vTint; in vec3 vLight;
        out vec4 finalColor;
        uniform sampler2D texture0; uniform vec4 colDiffuse;
        uniform vec3 eyePos; uniform vec3 sunDir; uniform vec3 sunColor; uniform vec3 ambient;
        uniform vec3 fogColor; uniform vec4 fogParams;   // mode (0 off, 1 linear, 2 exp, 3 exp2), density, start, end
        uniform float unlit;
        uniform sampler2DShadow shadowMap; uniform float shadowOn; uniform float shadowTexel;
        // how much of the sun the map says is blocked here (the sampler compares and filters), fading out toward
        // the map's edge; the sun's box is orthographic, so the light-space position interpolates exactly
        float Shadow(float facing) {
            vec3 q = vLight;
            vec2 e = abs(q.xy - 0.5) * 2.0;
            float edge = max(e.x, e.y);
            if (shadowOn < 0.5 || facing <= 0.0 || edge >= 1.0 || q.z >= 1.0) return 0.0;
            float bias = shadowTexel * (0.6 + 1.6 * (1.0 - facing));
            float lit = texture(shadowMap, vec3(q.xy, q.z - bias));
            return (1.0 - lit) * (1.0 - smoothstep(0.85, 1.0, edge));
        }
        void main() {
            vec4 albedo = texture(texture0, vUv) * colDiffuse * vTint;
            vec3 n = normalize(vNormal);
            float sun = max(dot(n, -sunDir), 0.0);
            sun *= 1.0 - Shadow(sun);
            vec3 sky = ambient * (0.8 + 0.2 * n.y);   // a little darker on faces turned to the ground
            vec3 rgb = mix(albedo.rgb * (sky + sunColor * sun), albedo.rgb, unlit);
            float d = length(eyePos - vWorld);
            float f = 0.0;
            int mode = int(fogParams.x + 0.5);
            if (mode == 1) f = (d - fogParams.z) / max(fogParams.w - fogParams.z, 0.0001);
            else if (mode == 2) f = 1.0 - exp(-fogParams.y * d);
            else if (mode == 3) { float k = fogParams.y * d; f = 1.0 - exp(-k * k); }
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
