/*
 * Checks how include lines in shader source are expanded, first on plain text and then through the
 * resource store. Tests write small shader files under the runtime's data directory, then either
 * call ShaderIncludes.Expand with that folder or load a shader by name and look at its source,
 * properties and logged errors. The files must be on disk before the expansion or load runs; the
 * base class deletes them with the data directory afterwards.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ShaderIncludeTests : TestRuntime
{
    /// <summary>
    /// Writes the files into content/Shaders, overwriting any of the same name, and returns that
    /// path for Expand.
    /// </summary>
    private string Folder(params (string Name, string Text)[] files)
    {
        var dir = Path.Combine(DataDir, "content", "Shaders");
        Directory.CreateDirectory(dir);
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(dir, name), text);
        return dir;
    }

    [Fact]
    public void Includes_paste_nested_files_in_place_and_each_file_only_once()
    {
        var dir = Folder(
            ("Light.glsl", "#include \"Common.glsl\"\nfloat light() { return common(); }"),
            ("Common.glsl", "uniform float _K;\nfloat common() { return _K; }"),
            ("Extra.glsl", "  #include \"Common.glsl\"  // again\nfloat extra() { return 2.0; }"));
        // Light pulls in Common first, so Extra's include of it, despite the indent and trailing
        // comment, must vanish without leaving a blank line. The \r\n ending must come out as \n.
        var src = "#version 330\n#include \"Light.glsl\"\r\n#include \"Extra.glsl\"\nvoid main() {}\n";
        var text = ShaderIncludes.Expand(src, "A.fs", dir);
        Assert.Equal("#version 330\nuniform float _K;\nfloat common() { return _K; }\nfloat light() { return common(); }\nfloat extra() { return 2.0; }\nvoid main() {}\n", text);
    }

    [Theory]
    [InlineData("#include \"Gone.glsl\"", typeof(FileNotFoundException), "\"Gone.glsl\" (in A.fs line 2) not found")]
    [InlineData("#include \"Self.glsl\"", typeof(InvalidDataException), "includes itself (Self.glsl -> Other.glsl -> Self.glsl)")]
    [InlineData("#include \"../Secret.glsl\"", typeof(InvalidDataException), "inside the shader folder")]
    [InlineData("#include \"/etc/passwd\"", typeof(InvalidDataException), "inside the shader folder")]
    public void Bad_includes_fail_naming_the_file_and_line(string line, Type error, string message)
    {
        var dir = Folder(("Self.glsl", "#include \"Other.glsl\""), ("Other.glsl", "#include \"Self.glsl\""));
        // A real file one level above the shader folder, so the ../ case tests the folder rule and
        // not a missing file.
        File.WriteAllText(Path.Combine(DataDir, "content", "Secret.glsl"), "float secret;");
        var e = Assert.Throws(error, () => ShaderIncludes.Expand("#version 330\n" + line + "\nvoid main() {}", "A.fs", dir));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Loaded_shaders_see_uniforms_of_their_includes_and_a_missing_include_is_a_logged_failure()
    {
        Folder(
            ("Shared.glsl", "uniform float _Wrap; // default: 0.25\nuniform vec4 _Tint;"),
            ("A.vs", "#version 330\nin vec3 vertexPosition;\nuniform mat4 mvp;\nvoid main(){gl_Position=mvp*vec4(vertexPosition,1.0);}"),
            ("A.fs", "#version 330\n#include \"Shared.glsl\"\nout vec4 c;\nvoid main(){c=_Tint*_Wrap;}"),
            ("B.vs", "#version 330\n#include \"Missing.glsl\"\nvoid main(){}"),
            ("B.fs", "#version 330\nout vec4 c;\nvoid main(){c=vec4(1.0);}"));
        var store = new ResourceStore(Path.Combine(DataDir, "content"));
        var a = store.Load<Shader>("Shaders/A")!;
        Assert.DoesNotContain("#include", a.FragmentSource);
        // The 0.25 comes from the default comment in Shared.glsl, so properties must be read from
        // the expanded text.
        Assert.Equal(0.25f, new Material(a).GetFloat("_Wrap"));
        Assert.True(a.HasProperty("_Tint"));
        var errors = new ErrorSink();
        Log.AddSink(errors);
        // A missing include must not throw out of Load. The finally takes the sink off the shared
        // Log even when the assert fails.
        try { Assert.Null(store.Load<Shader>("Shaders/B")); }
        finally { Log.RemoveSink(errors); }
        Assert.Contains(errors.Lines, e => e.Contains("Missing.glsl") && e.Contains("B.vs line 2"));
    }

    private sealed class ErrorSink : ILogSink
    {
        public readonly List<string> Lines = new();
        public void Write(LogLevel level, string message) { if (level == LogLevel.Error) Lines.Add(message); }
    }
}
