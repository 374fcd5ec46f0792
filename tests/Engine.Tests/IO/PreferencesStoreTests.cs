/*
 * Covers the preferences store on disk and the Preferences.Open wrapper that recovers from a
 * damaged file. Changes stay in memory until Save, so the tests open a second store on the same
 * path to see what really reached the file. The store's constructor throws on unreadable content,
 * whereas Open moves such content aside, logs a warning and hands back an empty store.
 */
using Pinwheel.Tests;

namespace Pinwheel.IO.Tests;

public sealed class PreferencesStoreTests : IDisposable
{
    readonly TempFolder _temp = new();
    /// <summary>
    /// The "prefs" folder does not exist at first, so the constructor must accept a missing file
    /// and Save must create the folder.
    /// </summary>
    string StorePath => _temp.File("prefs/preferences.json");

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Values_survive_a_restart_only_after_save()
    {
        var store = new PreferencesStore(StorePath);
        store.SetInt("MiniVersion", 7);
        store.SetFloat("volume", 0.35f);
        store.SetString("name", "小明 \"quoted\"");
        Assert.True(store.HasUnsavedChanges);
        // A second store reads the file and not the first one's memory, so before Save it finds
        // only the default.
        Assert.Equal(0, new PreferencesStore(StorePath).GetInt("MiniVersion"));

        store.Save();
        Assert.False(store.HasUnsavedChanges);
        var reopened = new PreferencesStore(StorePath);
        Assert.Equal(7, reopened.GetInt("MiniVersion"));
        // Exact equality is intended: 0.35 has no exact float form, so the text in the file must
        // carry enough digits to restore the same value.
        Assert.Equal(0.35f, reopened.GetFloat("volume"));
        Assert.Equal("小明 \"quoted\"", reopened.GetString("name"));
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    [Fact]
    public void Missing_keys_and_keys_of_another_type_give_the_default()
    {
        var store = new PreferencesStore(StorePath);
        store.SetString("MiniVersion", "3");
        Assert.Equal(0, store.GetInt("MiniVersion"));
        Assert.Equal(-1, store.GetInt("absent", -1));
        Assert.Equal("fallback", store.GetString("absent", "fallback"));

        // A key holds one value of one type: storing the int replaces the string, and GetString
        // then falls back to its default.
        store.SetInt("MiniVersion", 3);
        Assert.Equal("", store.GetString("MiniVersion"));
        Assert.Equal(3, store.GetInt("MiniVersion"));
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_save()
    {
        var store = new PreferencesStore(StorePath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();
        store.DeleteKey("a");
        store.Save();
        var reopened = new PreferencesStore(StorePath);
        Assert.False(reopened.HasKey("a"));
        Assert.True(reopened.HasKey("b"));

        reopened.DeleteAll();
        reopened.Save();
        Assert.False(new PreferencesStore(StorePath).HasKey("b"));
    }

    [Fact]
    public void A_save_replaces_the_old_file_and_ignores_a_stale_temporary_one()
    {
        var store = new PreferencesStore(StorePath);
        store.SetInt("MiniVersion", 1);
        store.Save();
        // A leftover temporary file must neither block the next save nor be read in place of the
        // real one.
        File.WriteAllText(StorePath + ".tmp", "left over from a crash");
        store.SetInt("MiniVersion", 2);
        store.Save();
        Assert.Equal(2, new PreferencesStore(StorePath).GetInt("MiniVersion"));
    }

    /// <summary>
    /// The rows fail at different depths: text that does not parse, a type tag the store does not
    /// accept, and a known tag whose value has the wrong type.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"a\": {\"double\": 1}}")]
    [InlineData("{\"a\": {\"int\": \"x\"}}")]
    public void A_damaged_file_is_reported_with_its_path(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        File.WriteAllText(StorePath, content);
        var error = Assert.Throws<InvalidDataException>(() => new PreferencesStore(StorePath));
        Assert.Contains(StorePath, error.Message);
    }
}

public sealed class PreferencesTests : IDisposable
{
    readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_damaged_file_is_kept_aside_and_the_store_starts_empty()
    {
        string path = _temp.File(Preferences.FileName);
        File.WriteAllText(path, "{ broken");
        using var log = Log.Capture();

        var store = Preferences.Open(path);

        Assert.False(store.HasKey("MiniVersion"));
        // The damaged text is preserved under ".bad", so the save below cannot destroy it.
        Assert.Equal("{ broken", File.ReadAllText(path + ".bad"));
        Assert.True(log.Contains(path + ".bad", LogLevel.Warning));
        store.SetInt("MiniVersion", 4);
        store.Save();
        Assert.Equal(4, Preferences.Open(path).GetInt("MiniVersion"));
    }
}
