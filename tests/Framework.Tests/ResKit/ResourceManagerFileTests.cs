/*
 * Loads a panel and the texture it refers to from real bundle files, through the blocking and the
 * asynchronous path. The constructor points the persistent data path at a temporary folder, writes
 * two bundles and their manifest there, and calls Init last because Init reads the manifest. The
 * single test loads, releases and loads again, so the second pass has to read the files anew.
 * Dispose removes the folder.
 */
using System.Buffers.Binary;
using System.Text;
using Brambleway.Engine.Assets;
using Brambleway.Engine.Bundles;
using Brambleway.Engine.Platform;
using Brambleway.Engine.Scene;

namespace Olvane.Tests.ResKit;

/// <summary>Real bundle files in a resource root, read by the host's file reader (the asynchronous one on a worker thread).</summary>
public sealed class ResourceManagerFileTests : FrameworkTest
{
    private readonly string m_Data = Directory.CreateTempSubdirectory("resroot-").FullName;

    public ResourceManagerFileTests()
    {
        Device.Info = Device.Info with { PersistentDataPath = m_Data };
        Directory.CreateDirectory(AppConst.AssetBundleRootPath);
        Write("common.assetpack", new AssetBundleBuilder("common.assetpack").Add("logo", AssetKind.Texture, Png(8, 4)));
        // Picture names an asset in another bundle, so it resolves only if common.assetpack is
        // loaded as well; the manifest below declares that dependency.
        string panel = """{"components":[{"type":"Olvane.Tests.ResKit.PanelProbe","fields":{"Title":"hi","Picture":{"asset":"logo","bundle":"common.assetpack"}}}]}""";
        Write("ui_panel.assetpack", new AssetBundleBuilder("ui_panel.assetpack").Add("Panel", AssetKind.Template, Encoding.UTF8.GetBytes(panel)));
        byte[] manifest = BundleManifest.ToJson([KeyValuePair.Create("common.assetpack", (IReadOnlyList<string>)[]), KeyValuePair.Create("ui_panel.assetpack", (IReadOnlyList<string>)["common.assetpack"])]);
        Write(BundleNames.ManifestBundle, new AssetBundleBuilder(BundleNames.ManifestBundle).Add(BundleNames.ManifestAsset, AssetKind.Manifest, manifest));
        ResourceManager.Instance.Init();
    }

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(m_Data, recursive: true);
    }

    [Fact]
    public void A_panel_loads_with_its_dependency_from_files_both_ways()
    {
        var loader = new MiniResLoader();
        SceneObject panel = loader.LoadResSyncSceneObject("UI_Panel", "Panel")!;
        PanelProbe probe = panel.GetComponent<PanelProbe>()!;
        Assert.Equal(("hi", 8, 4), (probe.Title, probe.Picture!.Width, probe.Picture.Height));
        // Releases what this loader took. Both bundles then reach zero and are unloaded one per
        // pass, which the four steps allow for, and the texture goes with its bundle.
        loader.Clear();
        Step(4);
        Assert.True(Asset.IsMissing(probe.Picture));

        SceneObject? template = null;
        ResourceManager.Instance.LoadResAsync(new LoadInfo
        {
            assetBundleName = "ui_panel",
            resName = "Panel",
            loadCompleted = (res, ab, _) => template = ab!.LoadAsset<SceneObject>(res),
        });
        // The read runs on a worker thread, so its end cannot be tied to a fixed number of frames.
        // The loop sleeps and steps until the callback sets the template, and gives up after 5000
        // rounds.
        for (int frame = 0; frame < 5000 && template is null; frame++)
        {
            Thread.Sleep(1);
            Step();
        }

        Assert.Equal(8, template!.Clone().GetComponent<PanelProbe>()!.Picture!.Width);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Joins root and name with no separator in between, as the scripted reader also expects when
    /// it cuts the root off a path.
    /// </summary>
    private static void Write(string name, AssetBundleBuilder builder) =>
        File.WriteAllBytes(AppConst.AssetBundleRootPath + name, builder.Build());

    /// <summary>
    /// Builds the smallest chunk sequence the test needs. In the 13 header bytes the width fills 0
    /// to 3 and the height 4 to 7, both big-endian, followed by bit depth 8 and colour type 6
    /// (RGBA).
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        var png = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Appends length, type, data and four zero bytes in the checksum's place. The length counts
    /// the data alone: the header chunk states 13 but takes 4 + 4 + 13 + 4 = 25 bytes.
    /// </summary>
    private static void Chunk(List<byte> png, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.AddRange(length);
        png.AddRange(Encoding.ASCII.GetBytes(type));
        png.AddRange(data);
        png.AddRange(new byte[4]);
    }
}
