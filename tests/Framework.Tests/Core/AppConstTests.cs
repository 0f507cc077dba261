/*
 * Checks the application's paths, service address and start-up switches. Tests replace the
 * simulated Device.Info first and then read AppConst, whose path properties are worked out from
 * the platform facts on each read.
 */
using Brambleway.Engine.Platform;

namespace Olvane.Tests.Core;

public sealed class AppConstTests : FrameworkTest
{
    [Fact]
    public void The_resource_root_and_config_folder_live_under_the_lower_cased_app_name()
    {
        // The with expression changes just the persistent path and keeps the other platform facts.
        Device.Info = Device.Info with { PersistentDataPath = "/data/user" };

        Assert.Equal("/data/user/brambleway/", AppConst.AssetBundleRootPath);
        Assert.Equal(AppConst.AssetBundleRootPath + "config/", AppConst.ConfigPath);
    }

    [Theory]
    [InlineData(PlatformId.Android, "/app/base.apk", "jar:file:///app/base.apk!/assets/")]
    [InlineData(PlatformId.IPhone, "/var/app/Data", "/var/app/Data/Raw/")]
    [InlineData(PlatformId.Desktop, "/opt/brambleway", "/opt/brambleway/Content/")]
    public void The_package_content_path_depends_on_the_platform(PlatformId platform, string dataPath, string expected)
    {
        // Android content is addressed inside the package archive through a jar URL, the phone
        // adds Raw to the data path, and the desktop adds the configured content folder name.
        Device.Info = new PlatformInfo { Id = platform, DataPath = dataPath, ContentFolderName = "Content" };

        Assert.Equal(expected, AppConst.AppContentPath);
    }

    [Fact]
    public void Paths_follow_the_platform_facts_of_the_moment()
    {
        Device.Info = Device.Info with { PersistentDataPath = "/first" };
        string before = AppConst.AssetBundleRootPath;

        Device.Info = Device.Info with { PersistentDataPath = "/second" };

        // The string read earlier keeps the first path, while a new read follows the replaced
        // facts; caching the property would break the second check.
        Assert.Equal("/first/brambleway/", before);
        Assert.Equal("/second/brambleway/", AppConst.AssetBundleRootPath);
    }

    [Fact]
    public void Without_a_deployment_file_the_endpoint_uses_the_default_host_and_code()
    {
        Assert.Equal(
            "https://relay.brambleway.example/Relaypost/server/getUrl4codeAndType?code=6f1c2a9e-3b7d-4e58-9a0c-2d4b8e7f1a36&type=all",
            AppConst.GET_APP_INFO_URL);
        // A missing deployment file counts as normal, so falling back to the defaults logs no
        // error.
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_run_time_switches_start_off_and_empty()
    {
        Assert.False(AppConst.REVIEW_MODE);
        Assert.Equal(string.Empty, AppConst.UPDATE_URL);
    }
}
