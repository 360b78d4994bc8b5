namespace Beamstride.Desktop.Rendering;

/// <summary>
/// The GLSL programs of the renderer. Attribute locations are fixed so that every mesh's vertex
/// array works with every program, and the first four match Raylib's own batch.
/// </summary>
internal static class ShaderSources
{
    public const int MaxBones = 48;

    public const int LocationPosition = 0;
    public const int LocationTexCoord = 1;
    public const int LocationNormal = 2;
    public const int LocationColor = 3;
    public const int LocationOutlineNormal = 4;
    public const int LocationBone = 5;
    public const int LocationInstanceModel = 6; // a mat4: 6, 7, 8, 9
    public const int LocationInstanceLit = 10;
    public const int LocationInstanceShade = 11;
    public const int LocationInstanceOutline = 12;

    private const string MeshInputs = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 4) in vec3 vertexOutlineNormal;
        layout(location = 5) in float vertexBone;
        layout(location = 6) in mat4 instanceModel;
        layout(location = 10) in vec4 instanceLit;
        layout(location = 11) in vec4 instanceShade;
        layout(location = 12) in vec4 instanceOutline;
        uniform mat4 viewProjection;
        #ifdef SKINNED
        uniform mat4 bones[MAX_BONES];
        #endif

        mat4 modelMatrix()
        {
        #ifdef SKINNED
            return instanceModel * bones[int(vertexBone + 0.5)];
        #else
            return instanceModel;
        #endif
        }
        """;

    /// <summary>Toon shading: the lit colour where the light falls, the shade colour elsewhere, a hard edge between.</summary>
    public static string ToonVertex(bool skinned) => Header(skinned) + MeshInputs + """

        out vec3 fragNormal;
        out vec3 fragWorld;
        out vec4 fragLit;
        out vec4 fragShade;
        out vec4 fragTint;
        out vec2 fragTexCoord;

        void main()
        {
            mat4 model = modelMatrix();
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = mat3(model) * vertexNormal;
            fragLit = instanceLit;
            fragShade = instanceShade;
            fragTint = vertexColor;
            fragTexCoord = vertexTexCoord;
            gl_Position = viewProjection * world;
        }
        """;

    public const string ToonFragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragWorld;
        in vec4 fragLit;
        in vec4 fragShade;
        in vec4 fragTint;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec3 lightDirection;
        uniform vec3 cameraPosition;
        out vec4 finalColor;

        void main()
        {
            vec3 n = normalize(fragNormal);
            float facing = dot(n, lightDirection);
            // A narrow soft band instead of a hard step keeps the terminator from crawling.
            float lit = smoothstep(-0.04, 0.04, facing);
            vec4 tex = texture(texture0, fragTexCoord);
            vec3 color = mix(fragShade.rgb, fragLit.rgb, lit) * fragTint.rgb * tex.rgb;
            float rim = 1.0 - clamp(dot(n, normalize(cameraPosition - fragWorld)), 0.0, 1.0);
            color += vec3(pow(rim, 4.0) * 0.15 * lit);
            finalColor = vec4(color, fragLit.a * fragTint.a * tex.a);
        }
        """;

    /// <summary>The inverted hull: the mesh pushed out along its smoothed normals, back faces only, in one colour.</summary>
    public static string OutlineVertex(bool skinned) => Header(skinned) + MeshInputs + """

        out vec4 fragColor;

        void main()
        {
            mat4 model = modelMatrix();
            vec4 world = model * vec4(vertexPosition, 1.0);
            vec3 n = mat3(model) * vertexOutlineNormal;
            float len = length(n);
            if (len > 1e-6) world.xyz += n / len * instanceOutline.w;
            fragColor = vec4(instanceOutline.rgb, instanceLit.a * vertexColor.a);
            gl_Position = viewProjection * world;
        }
        """;

    public const string OutlineFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>Raylib's batch layout, for text drawn through it.</summary>
    public const string BatchVertex = """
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
    /// Text from a distance-field atlas. <c>textStyle.x</c> thickens the letters (bold) and
    /// <c>textStyle.y</c> puts a rim of <c>outlineColor</c> round them, both in atlas pixels.
    /// </summary>
    public static string TextFragment(float spread) => $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 textStyle;
        uniform vec4 outlineColor;
        out vec4 finalColor;
        const float spread = {{spread.ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture)}};

        void main()
        {
            float distance = (texture(texture0, fragTexCoord).r - 0.5) * 2.0 * spread + textStyle.x;
            float perPixel = max(fwidth(distance), 1e-4);
            float fill = clamp(distance / perPixel + 0.5, 0.0, 1.0);
            vec4 color = vec4(fragColor.rgb, fragColor.a * fill);
            if (textStyle.y > 0.0)
            {
                float rim = clamp((distance + textStyle.y) / perPixel + 0.5, 0.0, 1.0);
                color = vec4(mix(outlineColor.rgb, fragColor.rgb, fill), fragColor.a * rim);
            }

            if (color.a <= 0.0) discard;
            finalColor = color;
        }
        """;

    private static string Header(bool skinned) =>
        "#version 330\n" + (skinned ? $"#define SKINNED\n#define MAX_BONES {MaxBones}\n" : string.Empty);
}
