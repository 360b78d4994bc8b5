namespace Beamstride.Desktop.Rendering;

/// <summary>
/// The GLSL programs of the renderer. Attribute locations are fixed so that every mesh's vertex
/// array works with every program, and the first four match Raylib's own batch.
/// </summary>
internal static class ShaderSources
{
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
    public const int LocationInstanceSkin = 13;

    /// <summary>Width of the bone palette texture in texels: four texels (one matrix) each, 256 matrices a row.</summary>
    public const int PaletteWidth = 1024;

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
        layout(location = 13) in vec4 instanceSkin;
        uniform mat4 viewProjection;
        #ifdef SKINNED
        // Every skinned instance's bone matrices in one texture, four texels a matrix; the instance
        // says where its own begin, the vertex which of them it follows.
        uniform sampler2D bonePalette;

        mat4 boneMatrix(int index)
        {
            int texel = index * 4;
            int width = textureSize(bonePalette, 0).x;
            return mat4(
                texelFetch(bonePalette, ivec2(texel % width, texel / width), 0),
                texelFetch(bonePalette, ivec2((texel + 1) % width, (texel + 1) / width), 0),
                texelFetch(bonePalette, ivec2((texel + 2) % width, (texel + 2) / width), 0),
                texelFetch(bonePalette, ivec2((texel + 3) % width, (texel + 3) / width), 0));
        }
        #endif

        mat4 modelMatrix()
        {
        #ifdef SKINNED
            return boneMatrix(int(instanceSkin.x + 0.5) + int(vertexBone + 0.5));
        #else
            return instanceModel;
        #endif
        }
        """;

    /// <summary>
    /// Toon shading: the lit colour where the light falls, the shade colour elsewhere, a hard edge
    /// between. Variants leave out the texture and the vertex colours when a mesh has none.
    /// </summary>
    /// <remarks>
    /// Software rasterisers pay for every value interpolated across a triangle, so the per-object
    /// colours are flat, and the light's angle and the rim are interpolated as two numbers rather
    /// than the normal and position they come from.
    /// </remarks>
    public static string ToonVertex(bool skinned, bool textured = true, bool colored = true, bool flatTint = false) =>
        Header(skinned) + Defines(textured, colored, flatTint) + MeshInputs + """

        uniform vec3 cameraPosition;
        uniform vec3 lightDirection;
        out vec2 fragLight;
        #ifdef COLORED
        TINT out vec4 fragTint;
        #endif
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        flat out vec4 fragLit;
        flat out vec4 fragShade;

        void main()
        {
            mat4 model = modelMatrix();
            vec4 world = model * vec4(vertexPosition, 1.0);
            vec3 normal = normalize(mat3(model) * vertexNormal);
            float facing = clamp(dot(normal, normalize(cameraPosition - world.xyz)), 0.0, 1.0);
            // Rim light on silhouettes only: upward faces (the ground) would just wash out towards the horizon.
            fragLight = vec2(dot(normal, lightDirection), pow(1.0 - facing, 4.0) * (1.0 - clamp(normal.y, 0.0, 1.0)));
            fragLit = instanceLit;
            fragShade = instanceShade;
        #ifdef COLORED
            fragTint = vertexColor;
        #endif
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
            gl_Position = viewProjection * world;
        }
        """;

    public static string ToonFragment(bool textured = true, bool colored = true, bool flatTint = false) => "#version 330\n" + Defines(textured, colored, flatTint) + """
        in vec2 fragLight;
        #ifdef COLORED
        TINT in vec4 fragTint;
        #endif
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        flat in vec4 fragLit;
        flat in vec4 fragShade;
        out vec4 finalColor;

        void main()
        {
            // A narrow soft band instead of a hard step keeps the terminator from crawling.
            float lit = smoothstep(-0.04, 0.04, fragLight.x);
            vec4 color = vec4(mix(fragShade.rgb, fragLit.rgb, lit), fragLit.a);
        #ifdef COLORED
            color *= fragTint;
        #endif
        #ifdef TEXTURED
            color *= texture(texture0, fragTexCoord);
        #endif
            finalColor = vec4(color.rgb + vec3(fragLight.y * 0.15 * lit), color.a);
        }
        """;

    /// <summary>The inverted hull: the mesh pushed out along its smoothed normals, back faces only, in one colour.</summary>
    public static string OutlineVertex(bool skinned) => Header(skinned) + MeshInputs + """

        flat out vec4 fragColor;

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
        flat in vec4 fragColor;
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

    // A mesh whose triangles each have one colour (parts tinted whole) takes its tint flat: the same
    // picture, one value less to interpolate for every pixel.
    private static string Defines(bool textured, bool colored, bool flatTint = false) =>
        (textured ? "#define TEXTURED\n" : string.Empty) + (colored ? "#define COLORED\n" : string.Empty) +
        (flatTint ? "#define TINT flat\n" : "#define TINT\n");

    private static string Header(bool skinned) =>
        "#version 330\n" + (skinned ? "#define SKINNED\n" : string.Empty);
}
