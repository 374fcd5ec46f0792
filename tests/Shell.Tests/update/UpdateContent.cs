using Pinwheel.ContentTool;

namespace Pinwheel.Tests.Shell.Update;

/// <summary>
/// The content the updater tests install and update, built once per test run by the content tool: the main app
/// (scripts, a bundle, 35 loose files, a raw file), the shared material, and three sub apps shipped with the
/// installation, of which "paint1" has 35 loose files. Versions: wrapVersion 3, resVersion 2.
/// </summary>
static class UpdateContent
{
    public const int WrapVersion = 3;
    public const int ResVersion = 2;
    public const int LooseFiles = 35;
    public const string ShippedSubApps = "paint1,paint2,paint3";

    static readonly Lazy<string> Built = new(Build);

    /// <summary>The content tool's output: "packaged-assets/PLATFORM/" and "server/PLATFORM/TREE/3/".</summary>
    public static string Output => Built.Value;

    public static string ConfigJson(int resVersion = ResVersion, string shipped = ShippedSubApps, int wrapVersion = WrapVersion) =>
        $$"""{"wrapVersion": {{wrapVersion}}, "resVersion": {{resVersion}}, "androidLocalPro": "{{shipped}}", "iosLocalPro": "{{shipped}}"}""";

    static string Build()
    {
        string root = Directory.CreateTempSubdirectory("pinwheel-update-content-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        };
        string src = Path.Combine(root, "src");
        void Write(string path, string text)
        {
            string full = Path.Combine(src, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        Write("content.json", ConfigJson());
        Write("mainapp/package.json", """{"bundles": {"mainapp_comm": {"dependencies": []}}}""");
        Write("mainapp/lua/Comm/Main.lua", "Main = function() return 'menu' end\n");
        Write("mainapp/bundles/mainapp_comm/strings.txt", "hello");
        Write("mainapp/raw/readme.txt", "raw file");
        Write("material/package.json", "{}");
        foreach (string name in new[] { "brush", "paper", "glue" }) Write($"material/files/{name}.txt", "material " + name);
        foreach (string subApp in ShippedSubApps.Split(','))
        {
            Write($"{subApp}/package.json", "{}");
            Write($"{subApp}/lua/{subApp}/Main.lua", $"return '{subApp}'\n");
            Write($"{subApp}/raw/sound.txt", "sound of " + subApp);
        }
        for (int i = 0; i < LooseFiles; i++)
        {
            Write($"mainapp/files/pics/p{i:D2}.txt", $"main picture {i}");
            Write($"paint1/files/pages/page{i:D2}.txt", $"paint1 page {i}");
        }
        Write("paint2/files/pages/page00.txt", "paint2 page");
        Write("paint3/files/pages/page00.txt", "paint3 page");
        string output = Path.Combine(root, "out");
        ContentBuilder.Build(src, output, new BuildOptions(), Progress.Silent);
        return output;
    }
}
