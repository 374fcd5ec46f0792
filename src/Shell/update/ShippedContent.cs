using System.Collections;
using Pinwheel.IO;
using Pinwheel.Platform;

namespace Pinwheel.Shell;

/// <summary>
/// The content shipped inside the installation: the main app's archives, unpacked on first start and whenever the
/// installation's content version changes, and the shipped sub apps and material, copied out when missing.
/// </summary>
internal static class ShippedContent
{
    /// <summary>Shipped main-app archives, unpacked into the data folder root in this order.</summary>
    static readonly string[] MainAppArchives = ["lua.zip", "mainapp.zip", "mainappraw.zip"];
    const string MiniVersionKey = "MiniVersion";
    const string MainApp = AppUpdateAndDownloader.MAINAPP;

    /// <summary>The shipped files, addressed for the URL reader (a "jar:file://" URL on Android), ending in "/".</summary>
    static string FolderUrl => Folders.PackagedAssetsUrl;

    static string DataFolder => Folders.DataFolder;

    /// <summary>Unpacks the main app's archives unless this content version is already in place; <paramref name="done"/> comes either way.</summary>
    public static IEnumerator ExtractMainApp(Action done)
    {
        string listPath = DataFolder + "/" + MainApp + ".txt";
        if (FileSystem.FileExists(listPath) && AppConst.resVersion == Preferences.Store.GetInt(MiniVersionKey, 0))
        {
            done();
            yield break;
        }
        var list = UrlReader.Read(FolderUrl + MainApp + ".txt");
        try
        {
            yield return list;
            if (list.Error is not null) yield break;
            foreach (string archive in MainAppArchives) yield return UnpackArchive(archive);
            // The list, then the version mark: a start that finds the mark must find the list of what it marks.
            if (FileReplacement.TryWriteText(listPath, list.Text))
            {
                Preferences.Store.SetInt(MiniVersionKey, AppConst.resVersion);
                Preferences.Store.Save();
            }
        }
        finally
        {
            list.Dispose();
        }
        yield return new WaitSeconds(0.1);
        done();
    }

    /// <summary>Copies out the shipped sub apps whose list is missing, then the material when its folder is missing.</summary>
    public static IEnumerator CopySubApps(Action<float> progress, Action done)
    {
        string[] names = (PlatformInfo.Kind == PlatformKind.Android ? AppConst.getAndroidLocalPro() : AppConst.getIosLocalPro()).Split(',');
        yield return null;
        for (int i = 0; i < names.Length; i++)
        {
            string name = names[i];
            string listPath = DataFolder + "/" + name + ".txt";
            if (FileSystem.FileExists(listPath)) continue;
            var list = UrlReader.Read(FolderUrl + name + ".txt");
            try
            {
                yield return list;
                if (list.Error is not null) continue;
                yield return UnpackArchive(name + ".zip");
                progress((float)i / names.Length + 1f / names.Length);
                FileReplacement.TryWriteText(listPath, list.Text);
            }
            finally
            {
                list.Dispose();
            }
        }
        string material = AppUpdateAndDownloader.MATERIAL + ".zip";
        if (!FileSystem.FolderExists(DataFolder + "/" + AppUpdateAndDownloader.MATERIAL)) yield return UnpackArchive(material);
        // A run that ended after unpacking the material and before deleting its copy left that copy behind.
        else FileSystem.DeleteFile(DataFolder + "/" + material);
        yield return new WaitSeconds(0.1);
        done();
    }

    /// <summary>Copies a shipped archive into the data folder, unpacks it there (all or nothing) on the main thread and deletes the copy.</summary>
    static IEnumerator UnpackArchive(string archive)
    {
        string copy = DataFolder + "/" + archive;
        FileSystem.DeleteFile(copy);
        yield return CopyFile(FolderUrl + archive, copy);
        yield return null;
        if (PackageExtraction.Extract(copy, DataFolder, DeploymentSettings.Current, CancellationToken.None) is { } error)
            Log.Error(AppUpdateAndDownloader.LogPrefix + "unpacking the shipped " + archive + " failed, nothing installed: " + error);
        yield return null;
        FileSystem.DeleteFile(copy);
        yield return null;
    }

    /// <summary>Copies one shipped file into the data folder, replacing what is there.</summary>
    public static IEnumerator CopyFile(string srcFile, string desFile)
    {
        Log.Message("CopyFile: " + srcFile);
        FileSystem.CreateParentFolder(desFile);
        if (PlatformInfo.Kind == PlatformKind.Android)
        {
            // The shipped files sit inside the installation package: only the URL reader reaches them.
            var reader = UrlReader.Read(srcFile);
            try
            {
                yield return reader;
                FileSystem.WriteAllBytes(desFile, reader.Bytes);
            }
            finally
            {
                reader.Dispose();
            }
            yield return null;
            yield return Wait.EndOfFrame;
        }
        else
        {
            if (FileSystem.FileExists(srcFile)) FileSystem.CopyFile(srcFile, desFile);
            yield return Wait.EndOfFrame;
        }
    }
}
