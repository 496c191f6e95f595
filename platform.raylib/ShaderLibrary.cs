/*
 * Supplies compiled shader programs by name and keeps them until Dispose. Get runs Load once per
 * name and stores whatever comes out, fallback included, so a file changed later is not read
 * again. Compiling needs the window's GL context.
 */
using Raylib_cs;

namespace DipDye.Platform.Raylib;

/// <summary>
/// Loads "NAME.vs"/"NAME.fs" from the shader folder on first use (a missing vertex file borrows lit.vs).
/// A missing or broken shader logs one line and falls back to "lit", then to raylib's plain shader.
/// </summary>
internal sealed unsafe class ShaderLibrary(Engine engine, string directory) : IDisposable
{
    private readonly Dictionary<string, ShaderProgram> _programs = new(StringComparer.Ordinal);

    public ShaderProgram Get(string name)
    {
        if (_programs.TryGetValue(name, out var p))
        {
            return p;
        }
        // For a missing "water" this calls Get("lit"); if that fails as well, Plain ends the
        // recursion. The same program is then stored under both names.
        p = Load(name) ?? (name == "lit" ? Plain() : Get("lit"));
        _programs[name] = p;
        return p;
    }

    private ShaderProgram? Load(string name)
    {
        var fs = Path.Combine(directory, name + ".fs");
        var vs = Path.Combine(directory, name + ".vs");
        if (!File.Exists(vs))
        {
            vs = Path.Combine(directory, "lit.vs");
        }
        if (!File.Exists(fs) || !File.Exists(vs))
        {
            engine.Console.LogError($"shader '{name}' not found in {directory}; using a fallback");
            return null;
        }
        var vsText = File.ReadAllText(vs);
        var fsText = File.ReadAllText(fs);
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(vsText, fsText);
        // raylib can hand back its default shader when compiling fails, so a valid shader alone
        // does not prove success.
        if (!Raylib_cs.Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            engine.Console.LogError($"shader '{name}' did not compile; using a fallback");
            return null;
        }
        var mat = Raylib_cs.Raylib.LoadMaterialDefault();
        mat.Shader = shader;
        // Both sources are joined because ShaderProgram finds the uniforms by scanning this text.
        return new ShaderProgram(name, shader, mat, vsText + "\n" + fsText);
    }

    private static ShaderProgram Plain()
    {
        var mat = Raylib_cs.Raylib.LoadMaterialDefault();
        // The empty source tells ShaderProgram to leave the default shader's slots alone.
        var program = new ShaderProgram("plain", mat.Shader, mat, "");
        return program;
    }

    public void Dispose()
    {
        // Fallbacks put one program under several names, and it may be unloaded only once; the
        // default shader belongs to raylib.
        foreach (var p in _programs.Values.Distinct())
        {
            if (p.shader.Id != Rlgl.GetShaderIdDefault())
            {
                Raylib_cs.Raylib.UnloadShader(p.shader);
            }
        }
        _programs.Clear();
    }
}
