/*
 * Holds the GLSL sources, the compiled programs and the uniform locations, which are looked up
 * once in the constructor. SceneRenderer calls SetScene once per camera, then SetColor and
 * SetEmissive before the parts of an item are drawn with surfaceMaterial, and SetPost before it
 * draws the effects target through the post shader. Uniforms stay in a program until they are set
 * again, which is what lets SetEmissive skip repeated values. Light direction, eye position and
 * the model matrix must all be in GL world space, because the fragment shader combines them.
 */
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zelvaro.Desktop.Rendering;

/// <summary>
/// The two shaders of the 3D view. The surface shader lights every face flat from the sun: the face
/// normal comes from screen-space derivatives, so any mesh (whatever its winding, with or without normals)
/// gets the faceted low-poly look. The post shader desaturates (pause) and blurs radially (drift).
/// </summary>
sealed unsafe class Shaders : IDisposable
{
    /// <summary>
    /// The attribute names and mvp and colDiffuse are the ones raylib binds by default, so renaming
    /// them breaks the link. For a mesh without vertex colours raylib supplies white, and tint is
    /// then colDiffuse alone.
    /// </summary>
    const string SurfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 colDiffuse;
        out vec3 worldPos;
        out vec4 tint;
        void main()
        {
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            tint = vertexColor * colDiffuse;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The derivatives are constant over a triangle, which makes the shading flat, and the normal
    /// is flipped toward the eye. With ambient 0.5 and no sun on the face, one facing up gets 0.5
    /// and one facing down 0.5 × 0.6 = 0.3. An emissive surface skips the lighting but not the fog,
    /// which is squared so that it comes in slowly: halfway through the range it is 0.25.
    /// </summary>
    const string SurfaceFragment = """
        #version 330
        in vec3 worldPos;
        in vec4 tint;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform float ambient;
        uniform float emissive;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(cross(dFdx(worldPos), dFdy(worldPos)));
            vec3 toEye = viewPos - worldPos;
            if (dot(n, toEye) < 0.0) n = -n;
            float sun = max(dot(n, -lightDir), 0.0);
            float skyLight = 0.8 + 0.2 * n.y;
            vec3 lit = tint.rgb * (ambient * skyLight + (1.0 - ambient) * sun) * lightColor;
            vec3 rgb = mix(lit, tint.rgb, emissive);
            float fog = clamp((length(toEye) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            rgb = mix(rgb, fogColor, fog * fog);
            finalColor = vec4(rgb, tint.a);
        }
        """;

    /// <summary>
    /// Blur averages eight samples on the way to the centre, reaching at most 9% of the distance,
    /// with weights falling from 1 to 0.4 (5.6 in total), and darkens the edges by up to 35%. Full
    /// grayscale also dims the picture to 80%. The alpha stored in the target is ignored, so
    /// blending while the scene was drawn leaves no holes in the result.
    /// </summary>
    const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float grayscale;
        uniform float blur;
        uniform vec2 center;
        out vec4 finalColor;
        void main()
        {
            vec2 dir = fragTexCoord - center;
            vec3 c;
            if (blur > 0.001)
            {
                vec3 sum = vec3(0.0);
                float total = 0.0;
                for (int i = 0; i < 8; i++)
                {
                    float t = float(i) / 7.0;
                    float w = 1.0 - 0.6 * t;
                    sum += texture(texture0, fragTexCoord - dir * blur * 0.09 * t).rgb * w;
                    total += w;
                }
                c = sum / total;
                c *= 1.0 - blur * 0.35 * smoothstep(0.25, 0.75, length(dir));
            }
            else c = texture(texture0, fragTexCoord).rgb;
            float g = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(c, vec3(g), grayscale) * (1.0 - 0.2 * grayscale);
            finalColor = vec4(c, 1.0) * colDiffuse * fragColor;
        }
        """;

    public readonly Rl.Shader surface;
    public readonly Rl.Material surfaceMaterial;
    public readonly Rl.Shader post;
    readonly int lightDirLoc, lightColorLoc, ambientLoc, emissiveLoc, viewPosLoc, fogColorLoc, fogRangeLoc;
    readonly int grayscaleLoc, blurLoc, centerLoc;
    /// <summary>
    /// Equal to neither 0 nor 1, so the first SetEmissive uploads its value.
    /// </summary>
    float currentEmissive = -1;

    public Shaders()
    {
        surface = LoadShaderFromMemory(SurfaceVertex, SurfaceFragment);
        // A null vertex source selects raylib's default vertex shader, whose outputs are the
        // fragTexCoord and fragColor read above. The buffer has to live only until the call
        // returns.
        using (var fragment = Rl.Utf8StringUtils.ToUtf8Buffer(PostFragment))
            post = LoadShaderFromMemory((sbyte*)null, fragment.AsPointer());
        lightDirLoc = GetShaderLocation(surface, "lightDir");
        lightColorLoc = GetShaderLocation(surface, "lightColor");
        ambientLoc = GetShaderLocation(surface, "ambient");
        emissiveLoc = GetShaderLocation(surface, "emissive");
        viewPosLoc = GetShaderLocation(surface, "viewPos");
        fogColorLoc = GetShaderLocation(surface, "fogColor");
        fogRangeLoc = GetShaderLocation(surface, "fogRange");
        // DrawMesh sends the model matrix to the location in this slot; worldPos, and with it
        // light and fog, depends on it.
        surface.Locs[(int)Rl.ShaderLocationIndex.MatrixModel] = GetShaderLocation(surface, "matModel");
        grayscaleLoc = GetShaderLocation(post, "grayscale");
        blurLoc = GetShaderLocation(post, "blur");
        centerLoc = GetShaderLocation(post, "center");
        surfaceMaterial = LoadMaterialDefault();
        surfaceMaterial.Shader = surface;
    }

    /// <summary>
    /// lightDirGl points the way the light travels and has unit length; the shader negates it.
    /// fogRange holds the start and end distances.
    /// </summary>
    public void SetScene(Vector3 lightDirGl, Vector3 lightColor, float ambient, Vector3 viewPos, Vector3 fogColor, Vector2 fogRange)
    {
        SetShaderValue(surface, lightDirLoc, lightDirGl, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(surface, lightColorLoc, lightColor, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(surface, ambientLoc, ambient, Rl.ShaderUniformDataType.Float);
        SetShaderValue(surface, viewPosLoc, viewPos, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(surface, fogColorLoc, fogColor, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(surface, fogRangeLoc, fogRange, Rl.ShaderUniformDataType.Vec2);
    }

    public void SetEmissive(bool emissive)
    {
        float value = emissive ? 1f : 0f;
        if (value == currentEmissive) return;
        currentEmissive = value;
        SetShaderValue(surface, emissiveLoc, value, Rl.ShaderUniformDataType.Float);
    }

    /// <summary>Sets the diffuse colour the next DrawMesh paints with.</summary>
    public void SetColor(Rl.Color color) => surfaceMaterial.Maps[(int)Rl.MaterialMapIndex.Albedo].Color = color;

    public void SetPost(float grayscale, float blur, Vector2 centerUv)
    {
        SetShaderValue(post, grayscaleLoc, grayscale, Rl.ShaderUniformDataType.Float);
        SetShaderValue(post, blurLoc, blur, Rl.ShaderUniformDataType.Float);
        SetShaderValue(post, centerLoc, centerUv, Rl.ShaderUniformDataType.Vec2);
    }

    public void Dispose()
    {
        // No material holds the post shader, so it is unloaded on its own.
        UnloadShader(post);
        // The material owns the surface shader and frees it with itself.
        UnloadMaterial(surfaceMaterial);
    }
}
