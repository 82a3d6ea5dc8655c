/*
 * Builds one shader program from embedded source and hands it its uniforms. The constructor
 * compiles both stages, and the Set methods resolve a name through Locate and upload the value
 * through Rlgl. Uploads go to whichever program is bound, so Use must come before Set, SetTexture
 * and SetView.
 */
using Raylib_cs;
using Color = Quillmarch.Engine.Maths.Color;

namespace Quillmarch.Rendering;

/// <summary>A shader pair from one file in Shaders/, compiled once with VERTEX defined and once without.</summary>
internal sealed unsafe class ShaderProgram
{
    private readonly Shader _shader;
    private readonly Dictionary<string, int> _locations = [];

    public ShaderProgram(string name, params string[] defines)
    {
        // The defines come first so that both common and the named file can test them, and common
        // precedes the file that relies on its declarations. The version line is prepended below,
        // as GLSL wants it ahead of everything else.
        string source = string.Concat(defines.Select(define => $"#define {define}\n")) + Read("common") + Read(name);
        _shader = Raylib.LoadShaderFromMemory("#version 330\n#define VERTEX\n" + source, "#version 330\n" + source);
        // Raylib falls back to its default shader when compiling or linking fails, so that id
        // counts as a failure as well as zero.
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The graphics driver rejected the shader \"{name}\".");
    }

    public void Use() => Rlgl.EnableShader(_shader.Id);

    public void Set(string name, float value) => Upload(name, &value, ShaderUniformDataType.Float, 1);

    public void Set(string name, Vector2 value) => Upload(name, &value, ShaderUniformDataType.Vec2, 1);

    public void Set(string name, Vector3 value) => Upload(name, &value, ShaderUniformDataType.Vec3, 1);

    public void Set(string name, Vector4 value) => Upload(name, &value, ShaderUniformDataType.Vec4, 1);

    public void Set(string name, Color value) => Set(name, new Vector4(value.R, value.G, value.B, value.A));

    /// <summary>
    /// Numerics matrices multiply row vectors while raylib's layout is for column vectors, hence
    /// the transpose.
    /// </summary>
    public void Set(string name, in Matrix4x4 value) => Rlgl.SetUniformMatrix(Locate(name), Matrix4x4.Transpose(value));

    public void Set(string name, ReadOnlySpan<Vector4> values)
    {
        fixed (Vector4* first = values)
            Upload(name, first, ShaderUniformDataType.Vec4, values.Length);
    }

    public void SetTexture(string name, int slot, uint texture)
    {
        // The sampler uniform receives the slot number, not the texture's id.
        Gl.BindTexture(slot, texture);
        Upload(name, &slot, ShaderUniformDataType.Int, 1);
    }

    /// <summary>Sets what common.glsl declares: the view, the sky and the fog.</summary>
    public void SetView(in SceneView view)
    {
        Set("uViewProjection", Gl.ForCard(view.Eye.View * view.Eye.Projection));
        Set("uEye", view.Eye.Position);
        Set("uToSun", view.Air.ToSun);
        Set("uSunColor", view.Air.SunColor);
        Set("uZenith", view.Air.Zenith);
        Set("uHorizon", view.Air.Horizon);
        // The second number is a reciprocal: a distance of 200 gives 0.005, and one below 1 counts
        // as 1, which avoids dividing by zero.
        Set("uFog", new Vector2(view.Air.FogStart, 1 / MathF.Max(view.Air.FogDistance, 1)));
        Set("uSeconds", view.Seconds);
    }

    private void Upload(string name, void* value, ShaderUniformDataType type, int count) =>
        Rlgl.SetUniform(Locate(name), value, (int)type, count);

    private int Locate(string name)
    {
        // A name that the linked program lacks yields -1, which is remembered too; GL ignores
        // uploads to that location.
        if (!_locations.TryGetValue(name, out int location))
            _locations[name] = location = Raylib.GetShaderLocation(_shader, name);
        return location;
    }

    private static string Read(string name)
    {
        using var reader = new StreamReader(typeof(ShaderProgram).Assembly.GetManifestResourceStream($"{name}.glsl")!);
        return reader.ReadToEnd();
    }
}
