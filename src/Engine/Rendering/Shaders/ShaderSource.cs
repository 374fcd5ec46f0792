/*
 * Parses a shader's text into its two GLSL stages, its render state and the list of properties a
 * material can set. Parse first splits the lines into header and stages, then collects uniforms
 * from the GLSL, then reads the header, which may add more property names, and only then matches
 * defaults to properties. That order matters, since a default can be interpreted only once its
 * property's kind is known. Malformed input ends in a FormatException and no partial result.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Pinwheel.Rendering;

/// <summary>Where a piece of render state comes from: a fixed code, or a material property holding the code.</summary>
public readonly record struct StateSource(int Code, string? Property)
{
    public static StateSource Fixed(int code) => new(code, null);
}

/// <summary>
/// A content shader file: header lines, then a "[vertex]" and a "[fragment]" GLSL section.
/// Header lines (# starts a comment):
///   blend SRC DST           each a blend code (0 zero, 1 one, 5 source alpha, 10 one minus source alpha, ...)
///                           or the name of the float property that holds the code, such as _BlendSrc
///   cull MODE               0 off, 1 front, 2 back, or a property name such as _CullMode
///   depth test on|off, depth write on|off
///   default NAME v1 [v2 v3 v4]  default of a property (a texture default is "white", "black" or "clear")
/// Material properties are the GLSL uniforms (float, int, vec2..4, mat4, sampler2D) and the names the
/// header uses. The engine fills mvp, matModel, matView and matProjection itself.
/// </summary>
public sealed partial class ShaderSource
{
    public required string VertexCode { get; init; }
    public required string FragmentCode { get; init; }
    public StateSource BlendSource { get; init; } = StateSource.Fixed((int)BlendFactor.One);
    public StateSource BlendDestination { get; init; } = StateSource.Fixed((int)BlendFactor.Zero);
    public StateSource Cull { get; init; } = StateSource.Fixed((int)CullMode.Back);
    public bool DepthTest { get; init; }
    public bool DepthWrite { get; init; }
    /// <summary>
    /// Ordered by first appearance: uniforms of the vertex stage, those of the fragment stage, then
    /// names found only in the header. CompiledShader.Locations follows the same order.
    /// </summary>
    public required IReadOnlyList<ShaderProperty> Properties { get; init; }

    /// <summary>
    /// Left out of Properties, so materials do not upload them; CompiledShader.SetMatrices sets
    /// them for each draw.
    /// </summary>
    public static readonly string[] EngineUniforms = ["mvp", "matModel", "matView", "matProjection"];

    /// <exception cref="FormatException">With the line at fault.</exception>
    public static ShaderSource Parse(string text)
    {
        var header = new List<(int Line, string[] Words)>();
        var vertex = new System.Text.StringBuilder();
        var fragment = new System.Text.StringBuilder();
        System.Text.StringBuilder? section = null;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var trimmed = lines[i].Trim();
            // A marker must fill its line apart from surrounding blanks. The sections may come in
            // either order, and a repeated marker appends to the section it names.
            if (trimmed == "[vertex]") { section = vertex; continue; }
            if (trimmed == "[fragment]") { section = fragment; continue; }
            // GLSL lines are kept as written. This test must come before the comment stripping
            // below, which would cut directives such as #version.
            if (section != null) { section.Append(lines[i]).Append('\n'); continue; }
            int hash = trimmed.IndexOf('#');
            if (hash >= 0) trimmed = trimmed[..hash].Trim();
            // The line number is kept, counted from 1, for the error messages further down.
            if (trimmed.Length > 0) header.Add((i + 1, trimmed.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)));
        }
        if (vertex.Length == 0 || fragment.Length == 0)
            throw new FormatException("shader needs a [vertex] and a [fragment] section");

        var properties = new Dictionary<string, (ShaderPropertyKind Kind, int Order)>(StringComparer.Ordinal);
        // A uniform declared in both stages becomes one property: TryAdd keeps the first
        // declaration, and the vertex stage is scanned first.
        foreach (Match m in UniformPattern().Matches(vertex + "\n" + fragment))
        {
            var kind = m.Groups[1].Value switch
            {
                "float" => ShaderPropertyKind.Float,
                "int" or "bool" => ShaderPropertyKind.Int,
                "mat4" => ShaderPropertyKind.Matrix,
                "sampler2D" => ShaderPropertyKind.Texture,
                _ => ShaderPropertyKind.Vector,
            };
            var name = m.Groups[2].Value;
            // Count before the insert serves as the order. In the Sprite shader _Color gets 0 and
            // _MainTex 1, and the header then adds _BlendSrc as 2 and _BlendDst as 3.
            if (!EngineUniforms.Contains(name)) properties.TryAdd(name, (kind, properties.Count));
        }

        StateSource blendSrc = StateSource.Fixed((int)BlendFactor.One), blendDst = StateSource.Fixed((int)BlendFactor.Zero);
        StateSource cull = StateSource.Fixed((int)CullMode.Back);
        bool depthTest = false, depthWrite = false;
        // Collected here and applied after the loop, so a default line may stand before the blend
        // or cull line that introduces its name. A second default for the same name replaces the
        // first.
        var defaults = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (line, words) in header)
        {
            // Throws in every case, so nothing after a call to it runs.
            string Fail(string why) => throw new FormatException($"shader header line {line}: {why}");
            StateSource State(string word, int max)
            {
                // A whole number is a fixed code and is checked at once: "blend 11 0" fails, as 10
                // is the highest blend code. Any other word is taken as a property name.
                if (int.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out int code))
                    return code >= 0 && code <= max ? StateSource.Fixed(code) : throw new FormatException($"shader header line {line}: code {code} out of range 0..{max}");
                // A name the GLSL already declares keeps its kind and place; otherwise it joins as
                // a float, whose value is 0 unless a default line sets it.
                properties.TryAdd(word, (ShaderPropertyKind.Float, properties.Count));
                return new StateSource(0, word);
            }
            switch (words[0])
            {
                // The word counts in the guards send a line with too few or too many words to the
                // default branch, which reports it as unreadable.
                case "blend" when words.Length == 3: blendSrc = State(words[1], 10); blendDst = State(words[2], 10); break;
                case "cull" when words.Length == 2: cull = State(words[1], 2); break;
                case "depth" when words.Length == 3 && words[2] is "on" or "off":
                    if (words[1] == "test") depthTest = words[2] == "on";
                    else if (words[1] == "write") depthWrite = words[2] == "on";
                    else Fail($"unknown depth setting '{words[1]}'");
                    break;
                case "default" when words.Length >= 3: defaults[words[1]] = words[2..]; break;
                default: Fail($"cannot read '{string.Join(' ', words)}'"); break;
            }
        }

        var list = new List<ShaderProperty>();
        // Sorted explicitly, because a Dictionary does not promise to enumerate in insertion
        // order.
        foreach (var (name, (kind, _)) in properties.OrderBy(p => p.Value.Order))
        {
            var value = defaults.TryGetValue(name, out var words) ? ParseDefault(name, kind, words) : KindDefault(kind);
            list.Add(new ShaderProperty(name, ShaderPropertyIds.Get(name), kind, value));
        }
        // A misspelt name in a default line stops the parse here. Engine uniforms such as mvp fail
        // too, since they are not properties.
        foreach (var name in defaults.Keys.Where(n => !properties.ContainsKey(n)))
            throw new FormatException($"shader header gives a default for '{name}', which the shader does not use");

        return new ShaderSource
        {
            VertexCode = vertex.ToString(), FragmentCode = fragment.ToString(),
            BlendSource = blendSrc, BlendDestination = blendDst, Cull = cull,
            DepthTest = depthTest, DepthWrite = depthWrite, Properties = list,
        };
    }

    /// <summary>
    /// For a texture the zero is BuiltinTexture.White, so a sampler without a default reads as
    /// white.
    /// </summary>
    static MaterialValue KindDefault(ShaderPropertyKind kind) => kind == ShaderPropertyKind.Matrix
        ? MaterialValue.Of(Matrix4x4.Identity)
        : MaterialValue.Scalar(0);

    static MaterialValue ParseDefault(string name, ShaderPropertyKind kind, string[] words)
    {
        // A texture default is stored as a BuiltinTexture number in Vector.X, with Texture left
        // null; Material.Upload casts it back to pick the built-in texture.
        if (kind == ShaderPropertyKind.Texture)
            return MaterialValue.Scalar(words[0] switch
            {
                "white" => (int)BuiltinTexture.White,
                "black" => (int)BuiltinTexture.Black,
                "clear" => (int)BuiltinTexture.Clear,
                _ => throw new FormatException($"default of texture '{name}' must be white, black or clear"),
            });
        // Missing components stay 0, so "default _Color 1 1" gives (1, 1, 0, 0); words after the
        // fourth are ignored. The invariant culture keeps "0.5" readable whatever the machine's
        // locale.
        var v = new float[4];
        for (int i = 0; i < words.Length && i < 4; i++)
            if (!float.TryParse(words[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]))
                throw new FormatException($"default of '{name}': '{words[i]}' is not a number");
        return MaterialValue.Of(new Vector4(v[0], v[1], v[2], v[3]));
    }

    /// <summary>
    /// Matches one name per declaration, directly followed by a semicolon. Arrays, comma lists,
    /// uniforms with an initialiser and types not listed, such as mat3, therefore do not become
    /// properties.
    /// </summary>
    [GeneratedRegex(@"\buniform\s+(?:(?:lowp|mediump|highp)\s+)?(float|int|bool|vec2|vec3|vec4|mat4|sampler2D)\s+(\w+)\s*;")]
    private static partial Regex UniformPattern();
}
