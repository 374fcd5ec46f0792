/*
 * Checks how DeploymentSettings reads deployment.json: the values it takes over, the server
 * addresses it normalises and the files it refuses. Load throws on a bad file, while LoadOrEmpty
 * logs a missing one and carries on with empty values. The tests write their JSON into a
 * TempFolder of their own, except the last, which reads the file installed beside the test
 * binaries.
 */
using System.Text;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell;

public class DeploymentSettingsTests
{
    [Fact]
    public void Settings_are_read_from_the_file_with_server_roots_ending_in_a_slash()
    {
        using var folder = new TempFolder();
        // One delivery address lacks the final slash and the other has it, so both ways through
        // the normalising are covered.
        string path = folder.Write("deployment.json", Encoding.UTF8.GetBytes("""
            {
              // comments are allowed
              "appKey": "com.example.kids",
              "contentDeliveryUrl": "https://cdn.example.com",
              "chinaContentDeliveryUrl": "https://cdn.example.cn/",
              "storageEndpointUrl": "https://f001.storage.example.com",
              "storageBucket": "kids-content",
              "termsOfUseUrl": "https://www.example.com/term-of-service",
              "privacyPolicyUrl": "https://www.example.com/privacy"
            }
            """));
        var s = DeploymentSettings.Load(path);
        Assert.Equal("com.example.kids", s.AppKey);
        Assert.Equal("https://cdn.example.com/", s.ContentDeliveryUrl);
        Assert.Equal("https://cdn.example.cn/", s.ChinaContentDeliveryUrl);
        // The download address is put together from two keys: the endpoint, then "/file/", then
        // the bucket name and a slash.
        Assert.Equal("https://f001.storage.example.com/file/kids-content/", s.StorageDownloadUrl);
        Assert.Equal("https://www.example.com/privacy", s.PrivacyPolicyUrl);
    }

    /// <summary>
    /// Besides bad addresses the cases cover a key that is not known, which is refused by name so
    /// that a misspelling does not pass unnoticed, and limits, where 0 is refused just as -1 is.
    /// </summary>
    [Theory]
    [InlineData("""{"contentDeliveryUrl":"ftp://x/"}""", "contentDeliveryUrl must be an http or https URL")]
    [InlineData("""{"contentDeliveryUrl":"https://x/?a=1"}""", "without a query")]
    [InlineData("""{"storageBucket":"a/b"}""", "storageBucket must be a bucket name")]
    [InlineData("""{"termsOfUseUrl":"javascript:alert(1)"}""", "termsOfUseUrl must be an http or https URL")]
    [InlineData("""{"contentServer":"https://x/"}""", "contentServer")]
    [InlineData("{", "cannot be read")]
    [InlineData("""{"stallTimeoutSeconds":0}""", "stallTimeoutSeconds must be more than 0")]
    [InlineData("""{"maxDownloadBytes":-1}""", "maxDownloadBytes must be more than 0")]
    [InlineData("""{"maxUnpackRatio":0}""", "maxUnpackRatio must be more than 0")]
    public void A_wrong_file_is_refused_with_its_name_and_the_reason(string json, string reason)
    {
        using var folder = new TempFolder();
        string path = folder.Write("deployment.json", Encoding.UTF8.GetBytes(json));
        // Assert.Throws wants this exact type, so broken JSON has to arrive as
        // InvalidDataException too, not as the parser's own exception.
        var ex = Assert.Throws<InvalidDataException>(() => DeploymentSettings.Load(path));
        // The message must hold the full path, so that a reader of the log can tell which file was
        // meant.
        Assert.Contains(path, ex.Message);
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void A_missing_file_is_logged_and_gives_empty_values()
    {
        using var folder = new TempFolder();
        using var log = Log.Capture();
        var s = DeploymentSettings.LoadOrEmpty(Path.Combine(folder.Path, "deployment.json"));
        // The storage address must be empty as well: joining empty parts would otherwise leave a
        // stray "/file/" that looks like an address.
        Assert.Equal(("", "", ""), (s.AppKey, s.ContentDeliveryUrl, s.StorageDownloadUrl));
        Assert.Contains("deployment.json", Assert.Single(log.Texts(LogLevel.Error)));
    }

    [Fact]
    public void The_installation_ships_a_valid_file()
    {
        // A mistake in the shipped settings fails here, at test time, rather than at the start of
        // the app.
        var s = DeploymentSettings.Load(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.FileName));
        Assert.NotEmpty(s.AppKey);
        Assert.EndsWith("/", s.ContentDeliveryUrl);
        Assert.EndsWith("/", s.StorageDownloadUrl);
    }
}
