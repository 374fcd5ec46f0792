/*
 * Checks how DesktopSdkSettings.Load builds settings from command-line arguments and a JSON file,
 * and how it refuses bad input. The file is named either by an option among the arguments or by
 * the second parameter, and command-line options win over what it says. Tests that need a file
 * write their own temporary one and delete it in a finally block. Nothing here boots the app, so
 * the class stays out of the booted-app collection.
 */
using Pinwheel.NativeSdk.Desktop;

namespace Pinwheel.Tests.NativeSdk;

public class SettingsTests
{
    [Fact]
    public void The_file_sets_the_behaviour_and_the_command_line_overrides_it()
    {
        string file = Path.GetTempFileName();
        try
        {
            // The comment and the trailing comma are deliberate: the loader has to accept both,
            // though strict JSON allows neither.
            File.WriteAllText(file, """
                {
                  // the device as a tester wants it
                  "testMode": false,
                  "countryCode": "CN",
                  "refusedAdTypes": [2724],
                  "mainAppUrls": { "urls": [ { "url": "http://127.0.0.1:1/", "slash": "/", "suffix": "" } ], "test_urls": [] },
                }
                """);
            // One call mixes the accepted forms: a name in lower case, values after a space or an
            // equals sign, and the word null for no value. CountryCode is CN in the file and DE
            // here, so DE wins, while --platform lacks the --sdk- prefix and is passed over.
            var s = DesktopSdkSettings.Load(["--platform", "android", DesktopSdkSettings.SettingsFileOption, file, "--sdk-countrycode", "DE", "--sdk-inChina=true", "--sdk-storageRoot", "null", "--sdk-advertSeconds", "1.5"]);
            Assert.False(s.TestMode);
            Assert.Equal("DE", s.CountryCode);
            Assert.True(s.InChina);
            Assert.Null(s.StorageRoot);
            Assert.Equal(1.5, s.AdvertSeconds);
            Assert.Equal([2724], s.RefusedAdTypes);
            Assert.Equal("http://127.0.0.1:1/", s.MainAppUrls!["urls"]![0]!["url"]!.GetValue<string>());
            // With no file and no options TestMode is true, so the false above can only have come
            // from the file.
            Assert.True(DesktopSdkSettings.Load([]).TestMode);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData(new[] { "--sdk-noSuchThing", "1" }, "noSuchThing")]
    [InlineData(new[] { "--sdk-advertSeconds", "soon" }, "AdvertSeconds")]
    [InlineData(new[] { "--sdk-settings", "/no/such/nativesdk.json" }, "/no/such/nativesdk.json")]
    [InlineData(new[] { "--sdk-testMode" }, "--sdk-testMode needs a value")]
    [InlineData(new[] { "--sdk-test-mode", "maybe" }, "--sdk-test-mode needs true or false, got \"maybe\"")]
    [InlineData(new[] { "--sdk-in-chyna", "true" }, "unknown option --sdk-in-chyna")]
    [InlineData(new[] { "--sdk-refused-ad-types=2722" }, "--sdk-refused-ad-types needs a JSON list")]
    [InlineData(new[] { "--sdk-banner-width", "wide" }, "--sdk-banner-width needs a whole number")]
    public void Wrong_settings_are_refused_with_a_reason(string[] args, string named)
    {
        // Assert.Throws accepts exactly ArgumentException, not a derived type, so a missing
        // settings file must surface as that too and not as an I/O exception.
        var ex = Assert.Throws<ArgumentException>(() => DesktopSdkSettings.Load(args));
        Assert.Contains(named, ex.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Option_names_as_help_prints_them_set_the_settings()
    {
        // The value 123 would also parse as a JSON number, yet a text setting keeps it as the
        // string "123".
        var s = DesktopSdkSettings.Load(["--sdk-test-mode", "false", "--sdk-in-china", "true", "--sdk-network-available=false", "--sdk-app-name", "123"]);
        Assert.False(s.TestMode);
        Assert.True(s.InChina);
        Assert.False(s.NetworkAvailable);
        Assert.Equal("123", s.AppName);
    }

    [Theory]
    [InlineData("{ \"noSuchThing\": 1 }", "unknown setting \"noSuchThing\"")]
    [InlineData("{ \"testMode\": \"yes\" }", "\"testMode\" in the native SDK settings")]
    [InlineData("{\n  \"testMode\": tru\n}", "line 2")]
    public void Wrong_settings_files_are_refused_with_the_key_or_line(string json, string named)
    {
        string file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, json);
            var ex = Assert.Throws<ArgumentException>(() => DesktopSdkSettings.Load([], file));
            Assert.Contains(named, ex.Message);
            Assert.Contains(file, ex.Message);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Settings_written_out_read_back_the_same()
    {
        var s = new DesktopSdkSettings { CountryCode = "FR", MoreGameIcons = ["a.png"], NetworkAvailable = false };
        string file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, s.ToJson());
            Assert.Equal(s.ToJson(), DesktopSdkSettings.Load([], file).ToJson());
        }
        finally
        {
            File.Delete(file);
        }
    }
}
