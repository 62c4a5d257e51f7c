using System.Numerics;
using Raylib_cs;

namespace Tornvik.Desktop.Rendering;

/// <summary>
/// The flat-shading shader of the GPU mesh path, with the uniforms it is given per draw. Facing
/// and light are worked out per corner from the face's own normal and plane offset, which every
/// corner of a face shares, so a face is culled or lit whole, exactly as the CPU path does it per
/// triangle, whatever mirroring the projection contains.
/// </summary>
internal sealed class MeshShader : IDisposable
{
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord; // x: the face's plane offset n . a in mesh space
        in vec3 vertexNormal;   // the face's outward unit normal in mesh space
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 eye;
        uniform vec4 tint;
        uniform vec3 surface;   // ambient, lit (1 or 0), double-sided (1 or 0): one uniform a solid
        uniform vec3 keyLight;
        uniform vec3 fillLight;
        uniform vec2 strengths;
        flat out vec4 shade;

        void main()
        {
            vec3 n = mat3(matNormal) * vertexNormal;
            // n . (eye - M a) in world space, written so that the three corners compute it alike.
            float facing = dot(n, eye - matModel[3].xyz) - vertexTexCoord.x;
            if (facing <= 0.0)
            {
                if (surface.z < 0.5)
                {
                    // All three corners land on one point outside the clip volume: the face is gone.
                    gl_Position = vec4(2.0, 2.0, 2.0, 1.0);
                    shade = vec4(0.0);
                    return;
                }

                n = -n;
            }

            float light = 1.0;
            if (surface.y > 0.5)
            {
                float len = length(n);
                vec3 nn = len > 0.0 ? n / len : vec3(0.0, 1.0, 0.0);
                float diffuse = strengths.x * max(0.0, dot(nn, keyLight)) + strengths.y * max(0.0, dot(nn, fillLight));
                light = surface.x + (1.0 - surface.x) * min(diffuse, 1.0);
            }

            shade = vec4(tint.rgb * light, tint.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FragmentSource = """
        #version 330
        flat in vec4 shade;
        out vec4 finalColor;

        void main()
        {
            finalColor = shade;
        }
        """;

    private MeshShader(Material material, int eye, int tint, int surface)
    {
        Material = material;
        Eye = eye;
        Tint = tint;
        Surface = surface;
    }

    /// <summary>The material DrawMesh is given: this shader, no texture.</summary>
    public Material Material { get; private set; }

    public Shader Shader => Material.Shader;

    public int Eye { get; }

    public int Tint { get; }

    /// <summary>The solid's ambient share, whether it is lit and whether it is double-sided, as one vec3.</summary>
    public int Surface { get; }

    /// <summary>
    /// Compiles the shader; null with the reason when it does not compile or lacks a uniform it
    /// needs (raylib then hands back its default shader, which would draw the wrong picture).
    /// </summary>
    public static MeshShader? Load(string vertexSource, string fragmentSource, Vector3 key, Vector3 fill, float keyStrength, float fillStrength, out string? problem)
    {
        var shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            problem = "the shader did not compile";
            return null;
        }

        int Find(string name) => Raylib.GetShaderLocation(shader, name);
        string[] names = ["mvp", "matModel", "matNormal", "eye", "tint", "surface", "keyLight", "fillLight", "strengths"];
        foreach (var name in names)
        {
            if (Find(name) < 0)
            {
                Raylib.UnloadShader(shader);
                problem = $"the shader has no uniform {name}";
                return null;
            }
        }

        Raylib.SetShaderValue(shader, Find("keyLight"), key, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Find("fillLight"), fill, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Find("strengths"), new Vector2(keyStrength, fillStrength), ShaderUniformDataType.Vec2);

        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        unsafe
        {
            // No texture to bind per draw: the shader samples none.
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        }

        problem = null;
        return new MeshShader(material, Find("eye"), Find("tint"), Find("surface"));
    }

    public void Dispose()
    {
        if (Material.Shader.Id != 0)
        {
            // Frees the shader and the material's maps.
            Raylib.UnloadMaterial(Material);
            Material = default;
        }
    }
}
