/*
 * Turns the compiled bindings into one text of Lua stubs, by reading back the documentation lines
 * that each binding carries. Write emits a header and then, in the order the bindings arrive, an
 * enum table or a class block for each. WriteClass matches every line against the field and method
 * patterns, and SplitOverloads and Parse break a method's signature into parameters and result.
 * Nothing is kept between calls, but the patterns must agree with the wording of the documentation
 * lines, because a line that matches neither is dropped silently.
 */
using System.Text;
using System.Text.RegularExpressions;
using Pinwheel.Lua.Binding;

namespace Pinwheel.Lua;

/// <summary>
/// The bindings as a definition file for the Lua language server (`---@meta`, `---@class`, `---@field`,
/// `---@param`, `---@return`, `---@overload`, `---@enum`), so an editor completes and checks game scripts. It is
/// written from the same member descriptions as the Markdown reference.
/// </summary>
static partial class LuaAnnotations
{
    public static string Write(IEnumerable<TypeBinding> bindings, string title)
    {
        var text = new StringBuilder();
        text.Append("---@meta\n-- ").Append(title).Append(": definitions for the Lua language server, generated from the bindings;\n")
            .Append("-- a test fails when this file is stale. Point the editor's Lua workspace library at this file.\n");
        // The order matters for nested names: LuaBindings.Compile sorts by ordinal name, so
        // "Outer" is assigned before "Outer.Inner" indexes it.
        foreach (var b in bindings.Where(b => b.HasGlobalTable))
        {
            text.Append('\n');
            if (b.Kind == LuaTypeKind.Enum) WriteEnum(text, b);
            else WriteClass(text, b);
        }
        return text.ToString();
    }

    static void WriteEnum(StringBuilder text, TypeBinding b)
    {
        text.Append("---@enum ").Append(b.Name).Append('\n').Append(Global(b.Name)).Append(" = {\n");
        foreach (var (name, value) in b.EnumValues) text.Append("  ").Append(name).Append(" = ").Append(value).Append(",\n");
        text.Append("}\n");
    }

    static void WriteClass(StringBuilder text, TypeBinding b)
    {
        // Methods wait in this list because the field annotations must directly follow the class
        // line, while the function stubs need the table assigned first.
        var methods = new List<(string Name, bool Self, string Signatures)>();
        text.Append("---@class ").Append(b.Name).Append('\n');
        foreach (var line in b.Documentation.Values)
        {
            var field = FieldLine().Match(line);
            if (field.Success)
            {
                // Only the text before the first comma is the type, so a rest of "integer, note"
                // gives "integer".
                string type = field.Groups["rest"].Value.StartsWith("event", StringComparison.Ordinal) ? "table" : LuaType(field.Groups["rest"].Value.Split(',')[0]);
                text.Append("---@field ").Append(field.Groups["member"].Value).Append(' ').Append(type).Append('\n');
                continue;
            }
            var method = MethodLine().Match(line);
            if (method.Success) methods.Add((method.Groups["member"].Value, method.Groups["sep"].Value == ":", method.Groups["sig"].Value));
        }
        text.Append(Global(b.Name)).Append(" = {}\n");
        foreach (var (name, self, signatures) in methods)
        {
            var overloads = SplitOverloads(signatures);
            // A constructor's type is written once, after the last of its forms.
            string? made = name == "New" ? Parse(overloads[^1]).Result : null;
            // The first form becomes the stub's real signature; the others follow as overload
            // annotations above the same function.
            var (parameters, result) = Parse(overloads[0]);
            // For New, "(x: number) | (x: number, y: number) → T" leaves the first form without a
            // result, so it takes T from the last.
            result ??= made;
            text.Append('\n');
            foreach (var (pName, pType) in parameters) text.Append("---@param ").Append(pName).Append(' ').Append(pType).Append('\n');
            if (result is not null) text.Append("---@return ").Append(result).Append('\n');
            foreach (var other in overloads.Skip(1))
            {
                var (ps, r) = Parse(other);
                r ??= made;
                // An overload is a plain function type with no implicit self, so a colon method
                // must list it; the stub gets it from the colon.
                var all = self ? [("self", b.Name), .. ps] : ps;
                text.Append("---@overload fun(").Append(string.Join(", ", all.Select(p => $"{p.Item1}: {p.Item2}"))).Append(')')
                    .Append(r is null ? "" : ": " + r).Append('\n');
            }
            text.Append("function ").Append(b.Name).Append(self ? ":" : ".").Append(name).Append('(')
                .Append(string.Join(", ", parameters.Select(p => p.Name))).Append(") end\n");
        }
    }

    // Nested names ("AssetBundleManager.Bundles") are fields of their outer table.
    static string Global(string name) => name;

    /// <summary>
    /// The extension marker is removed first so that it cannot end up in a parsed signature.
    /// </summary>
    static List<string> SplitOverloads(string signatures) =>
        [.. OverloadSeparator().Split(signatures.Replace(" (extension)", "")).Select(s => s.Trim())];

    /// <summary>"(a: integer, b: string?) → integer" → the parameters and the result, in the server's types.</summary>
    static (List<(string Name, string Type)> Parameters, string? Result) Parse(string signature)
    {
        // The arrow is sought from the last parenthesis on, so one inside a parameter's type is
        // not taken for the result. "()" gives close = 1 and an empty parameter list.
        int close = signature.LastIndexOf(')');
        string inside = close > 0 ? signature[1..close] : "";
        string? result = signature.IndexOf('→', Math.Max(close, 0)) is >= 0 and var arrow ? LuaType(signature[(arrow + 1)..].Trim()) : null;
        var parameters = new List<(string, string)>();
        foreach (var part in inside.Split(", ", StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = part.IndexOf(':');
            string name = colon < 0 ? part.Trim() : part[..colon].Trim();
            string type = colon < 0 ? "any" : LuaType(part[(colon + 1)..].Trim());
            // An optional mark on the name moves to the type: "b?: integer" becomes b with
            // "integer?".
            if (name.EndsWith('?')) { name = name.TrimEnd('?'); type += "?"; }
            // These two are Lua keywords and would make the stub a syntax error, so "end" becomes
            // "end_".
            parameters.Add((name == "end" || name == "function" ? name + "_" : name, type));
        }
        return (parameters, result);
    }

    /// <summary>
    /// The last arm also catches compound forms, such as "bytes[]" to "string[]"; other types pass
    /// unchanged.
    /// </summary>
    static string LuaType(string type) => type.Trim() switch
    {
        "bytes" => "string",
        "type" => "table",
        "" => "any",
        var t => t.Replace("bytes", "string"),
    };

    [GeneratedRegex(@"^`(?<type>[\w.]+)\.(?<member>\w+)` — (?<rest>.*)$")]
    private static partial Regex FieldLine();

    /// <summary>
    /// The lazy type still grows until a parenthesis follows the member: "A.B:Go(...)" gives type
    /// "A.B", separator ":" and member "Go".
    /// </summary>
    [GeneratedRegex(@"^`(?<type>[\w.]+?)(?<sep>[.:])(?<member>\w+)(?<sig>\(.*)`$")]
    private static partial Regex MethodLine();

    /// <summary>
    /// The lookahead splits only before a parenthesis and leaves it in the next form, where Parse
    /// skips it as the first character.
    /// </summary>
    [GeneratedRegex(@"\s\|\s(?=\()")]
    private static partial Regex OverloadSeparator();
}
