using System.Text.RegularExpressions;
using Raylib_cs;

namespace DipDye.Platform.Raylib;

/// <summary>A loaded shader with the uniforms its source declares, so material properties can be matched by name.</summary>
internal sealed unsafe partial class ShaderProgram
{
    // raylib's shader location slots.
    internal const int LocMvp = 6, LocMatModel = 9, LocMatNormal = 10, LocColorDiffuse = 12, LocFirstMap = 15, MaxMaps = 11;

    public ShaderProgram(string name, Shader shader, Raylib_cs.Material material, string source)
    {
        this.name = name;
        this.shader = shader;
        this.material = material;
        if (source.Length == 0)
        {
            // raylib's own shader: its slots are shared with the 2D batch, leave them alone.
            samplers.Add("texture0");
            return;
        }
        foreach (Match m in UniformPattern().Matches(source))
        {
            var type = m.Groups[1].Value;
            var uname = m.Groups[2].Value;
            if (uname is "mvp" or "matModel" or "matNormal" or "matView" or "matProjection")
            {
                continue;
            }
            int loc = Raylib_cs.Raylib.GetShaderLocation(shader, uname);
            if (loc < 0)
            {
                continue;
            }
            if (type == "sampler2D")
            {
                if (samplers.Count < MaxMaps)
                {
                    shader.Locs[LocFirstMap + samplers.Count] = loc;
                    samplers.Add(uname);
                }
            }
            else if (!uniforms.Any(u => u.name == uname))
            {
                uniforms.Add(new Uniform(uname, type, loc));
            }
        }
        shader.Locs[LocColorDiffuse] = -1;
    }

    public readonly record struct Uniform(string name, string type, int location);

    public string name { get; }

    public Shader shader { get; }

    /// <summary>The raylib material whose maps carry this shader's textures.</summary>
    public Raylib_cs.Material material;

    public List<string> samplers { get; } = [];

    public List<Uniform> uniforms { get; } = [];

    [GeneratedRegex(@"uniform\s+(sampler2D|vec4|vec3|vec2|float|int)\s+(\w+)\s*;")]
    private static partial Regex UniformPattern();
}
