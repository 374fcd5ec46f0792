using Pinwheel.ContentTool;

namespace Pinwheel.Tests.App.Update;

/// <summary>
/// The content the kill test installs and updates, made by the content tool from a source tree of its own: the
/// project's launch and loading scenes, main-app bundles and material, a Lua main that brings two sub apps up to date
/// and quits, loose main-app files, the shipped sub app "killa" and the sub app "killb" that only the server has.
/// Version 1 is the installation; version 2, the one the server holds, changes some main-app files (an update of
/// changed files) and every file of killa (more than 30: an update as a whole archive).
/// </summary>
sealed class KillContent
{
    public const string ShippedSubApp = "killa";
    public const string DownloadedSubApp = "killb";
    public const int ResVersion = 1;
    const int MainAppFiles = 12;
    const int MainAppChanged = 8;
    const int ShippedSubAppFiles = 40;
    const int DownloadedSubAppFiles = 30;
    const int FileBytes = 48 * 1024;

    public const string MainLine = "killtest: main";
    public const string DoneLine = "killtest: done";
    public const string FailedLine = "killtest: failed";

    KillContent(string installedSource, string serverRoot)
    {
        InstalledSource = installedSource;
        ServerRoot = serverRoot;
    }

    /// <summary>Version 1's source, given to the app with --content (its build is made here, so the app finds it current).</summary>
    public string InstalledSource { get; }
    /// <summary>Version 2's server tree.</summary>
    public string ServerRoot { get; }

    /// <summary>The version folder that the app updates from: a simulated Android device in test mode, wrapVersion 1.</summary>
    public string ServedFolder => Path.Combine(ServerRoot, "android", "test", "1");

    public static readonly string[] Packages = ["mainapp", ShippedSubApp, DownloadedSubApp];

    public static KillContent Build(string root)
    {
        string repository = RepositoryContent();
        string v1 = Path.Combine(root, "v1", "content");
        string v2 = Path.Combine(root, "v2", "content");
        WriteSource(repository, v1, 1);
        WriteSource(repository, v2, 2);
        var installation = Pinwheel.App.Desktop.ContentInstallation.FindFromApp(v1)!;
        installation.BuildIfStale(Progress.Silent);
        string served = Path.Combine(root, "v2", "out");
        ContentBuilder.Build(v2, served, new BuildOptions { Platforms = ["android"], Trees = ["test"] }, Progress.Silent);
        return new KillContent(v1, Path.Combine(served, "server"));
    }

    /// <summary>The project's content source, found from the test's folder upwards.</summary>
    static string RepositoryContent()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            string candidate = Path.Combine(folder.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "content.json"))) return candidate;
        }
        throw new InvalidOperationException("no content/ folder above " + AppContext.BaseDirectory);
    }

    static void WriteSource(string repository, string source, int version)
    {
        foreach (string part in new[] { "builtin", "mainapp", "material" }) CopyFolder(Path.Combine(repository, part), Path.Combine(source, part));
        void Write(string path, string text)
        {
            string full = Path.Combine(source, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        void WriteBytes(string path, string seed)
        {
            string full = Path.Combine(source, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var bytes = new byte[FileBytes];
            // Not string.GetHashCode: that differs from process to process, and the same sources must build the same files.
            new Random(seed.Aggregate(17, (h, c) => unchecked(h * 31 + c))).NextBytes(bytes);
            File.WriteAllBytes(full, bytes);
        }
        Write("content.json", $$"""{"wrapVersion": 1, "resVersion": {{ResVersion}}, "androidLocalPro": "{{ShippedSubApp}}", "iosLocalPro": "{{ShippedSubApp}}"}""");
        Write("mainapp/lua/Comm/Main.lua", MainScript);
        for (int i = 0; i < MainAppFiles; i++)
            WriteBytes($"mainapp/files/kill/f{i:D2}.bin", $"mainapp {i} v{(i < MainAppChanged ? version : 1)}");
        Write($"{ShippedSubApp}/package.json", "{}");
        for (int i = 0; i < ShippedSubAppFiles; i++) WriteBytes($"{ShippedSubApp}/files/pages/p{i:D2}.bin", $"killa {i} v{version}");
        Write($"{DownloadedSubApp}/package.json", "{}");
        for (int i = 0; i < DownloadedSubAppFiles; i++) WriteBytes($"{DownloadedSubApp}/files/pages/p{i:D2}.bin", $"killb {i}");
    }

    static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    // Brings the shipped sub app up to date (all of its files changed: a whole archive), then downloads or updates the
    // other one, and quits. A failure is said in one line and quits too: the test reads the lines.
    const string MainScript = """
        local updater = AppUpdateAndDownloader.Instance
        local finished = false

        local function finish(line)
          if finished then return end
          finished = true
          Log.Message(line)
          PluginManager.QuitGame()
        end

        local steps = {
          { name = "killa", go = function() Log.Message("killtest: update killa") updater:UpdateGame("killa", -1) end },
          { name = "killb", go = function()
            if updater:IsAppIsInstalled("killb") then
              Log.Message("killtest: update killb") updater:UpdateGame("killb", -1)
            else
              Log.Message("killtest: download killb") updater:DownloadSonApp("killb", -1)
            end
          end },
        }

        local function run(i)
          if finished then return end
          local step = steps[i]
          if not step then return finish("killtest: done") end
          updater.OnComplete = function(package) if package == step.name then run(i + 1) end end
          updater.OnNoUpdate = function() run(i + 1) end
          updater.OnFail = function(package) finish("killtest: failed " .. tostring(package)) end
          step.go()
        end

        function Main()
          Log.Message("killtest: main")
          run(1)
        end
        """;
}
