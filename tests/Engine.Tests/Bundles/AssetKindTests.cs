/*
 * Builds small asset bundles in memory, loads them and checks the objects, or the null and the
 * logged error, that LoadAsset gives for each asset kind. AssetBundleBuilder collects named
 * entries, and Samples makes the file contents and turns the builder into a loaded bundle.
 * Failures are not expected as exceptions: the tests read them from Captured, the log gathered by
 * the base class. The order of the LoadAsset calls matters where messages are compared by
 * position.
 */
using System.Numerics;
using Brambleway.Engine.Assets;
using Brambleway.Engine.Bundles;
using Brambleway.Engine.Logging;
using RectangleF = System.Drawing.RectangleF;

namespace Brambleway.Engine.Tests.Bundles;

public class AssetKindTests : HostTest
{
    [Fact]
    public void Each_kind_loads_as_its_object_with_what_its_header_tells()
    {
        // "atlas" is added twice, as a texture and as a sprite over it; the type asked for decides
        // which one is returned. The greeting starts with a byte order mark that must be gone from
        // the loaded text.
        AssetBundle bundle = Samples.Load(new AssetBundleBuilder("kinds.assetpack")
            .Add("atlas", AssetKind.Texture, Samples.Png(64, 32))
            .AddSprite("atlas", "atlas")
            .AddSprite("cell", "atlas", new RectangleF(32, 0, 32, 32), new Vector2(0, 1))
            .Add("main", AssetKind.Font, Samples.Font())
            .Add("click", AssetKind.Audio, Samples.Wav(2, 22050, 11025))
            .Add("theme", AssetKind.Audio, Samples.Ogg(1, 44100, 441000))
            .Add("greeting", AssetKind.Text, Samples.Utf8("\uFEFFhallo, 世界"))
            .Add("blob", AssetKind.Bytes, [1, 2, 3])
            .Add("tinted", AssetKind.Material, Samples.Utf8("""{"shader":"Unlit","color":[1,0,0,0.5],"mainTexture":{"asset":"atlas"},"floats":{"_Glow":2}}"""))
            .Add("quad", AssetKind.Mesh, Samples.Utf8("""{"vertices":[0,0,0,1,0,0,1,1,0],"uv":[0,0,1,0,1,1],"triangles":[0,1,2]}""")));

        Texture2D texture = bundle.LoadAsset<Texture2D>("atlas")!;
        Assert.Equal((64, 32), (texture.Width, texture.Height));
        // A second load must give the same object. The sprite and material checks below rely on
        // this to prove that they share the texture rather than hold their own.
        Assert.Same(texture, bundle.LoadAsset<Texture2D>("atlas"));

        Sprite whole = bundle.LoadAsset<Sprite>("atlas")!;
        Sprite cell = bundle.LoadAsset<Sprite>("cell")!;
        Assert.Same(texture, whole.Texture);
        // A sprite added without a rectangle covers its whole texture.
        Assert.Equal(new RectangleF(0, 0, 64, 32), whole.Rect);
        Assert.Equal((new RectangleF(32, 0, 32, 32), new Vector2(0, 1)), (cell.Rect, cell.Pivot));

        Assert.Equal(16, bundle.LoadAsset<Font>("main")!.Data.Length);

        AudioClip click = bundle.LoadAsset<AudioClip>("click")!;
        // The length follows from the header: 11025 samples / 22050 per second = 0.5 seconds. For
        // the Ogg clip it is 441000 / 44100 = 10.
        Assert.Equal((AudioFormat.Wav, 2, 22050, 11025L, 0.5f), (click.Format, click.Channels, click.Frequency, click.Samples, click.Length));
        AudioClip theme = bundle.LoadAsset<AudioClip>("theme")!;
        Assert.Equal((AudioFormat.OggVorbis, 1, 44100, 10f), (theme.Format, theme.Channels, theme.Frequency, theme.Length));

        Assert.Equal("hallo, 世界", bundle.LoadAsset<TextAsset>("greeting")!.Text);
        // Raw bytes have no type of their own here; they too load as a TextAsset and are read
        // through Bytes.
        Assert.Equal(new byte[] { 1, 2, 3 }, bundle.LoadAsset<TextAsset>("blob")!.Bytes.ToArray());

        Material material = bundle.LoadAsset<Material>("tinted")!;
        Assert.Equal(("Unlit", new Color(1, 0, 0, 0.5f), 2f), (material.Shader, material.Color, material.Floats["_Glow"]));
        Assert.Same(texture, material.MainTexture);

        Mesh mesh = bundle.LoadAsset<Mesh>("quad")!;
        // Every three numbers make one vertex, so nine give three.
        Assert.Equal([Vector3.Zero, Vector3.UnitX, new Vector3(1, 1, 0)], mesh.Vertices);
        // Six uv numbers make three pairs. The JSON has no normals, which must give an empty
        // array, not null.
        Assert.Equal((3, 0, 3), (mesh.Uv.Length, mesh.Normals.Length, mesh.Triangles.Length));

        Assert.Empty(Captured.Messages(LogType.Error));
    }

    /// <summary>
    /// Each row holds the kind, the broken data and a part of the error expected. The rows reach
    /// different checks: a cut-off file, a wrong signature, a colour with three numbers instead of
    /// four, triangle indices 1 and 2 where only vertex 0 exists, and JSON that is an array or ends
    /// too early.
    /// </summary>
    public static TheoryData<AssetKind, byte[], string> DamagedData() => new()
    {
        { AssetKind.Texture, Samples.Png(8, 8)[..40], "texture \"x\" is damaged: PNG file is truncated" },
        { AssetKind.Texture, Samples.Utf8("GIF89a............................"), "not a PNG file" },
        { AssetKind.Font, Samples.Utf8("<html>not a font</html>"), "not a TrueType or OpenType font" },
        { AssetKind.Font, Samples.Utf8("ttcf\0\u0001\0\0\0\0\0\u0001\0\0\0\u0010"), "a font collection (.ttc) is not a font" },
        { AssetKind.Audio, Samples.Wav(1, 8000, 100)[..60], "WAV data is truncated" },
        { AssetKind.Audio, Samples.Utf8("ID3 mp3 bytes......"), "not a WAV file or an Ogg stream" },
        { AssetKind.Material, Samples.Utf8("{\"color\":[1,0,0]}"), "material \"x\" is damaged" },
        { AssetKind.Mesh, Samples.Utf8("""{"vertices":[0,0,0],"triangles":[0,1,2]}"""), "index triples of existing vertices" },
        { AssetKind.Template, Samples.Utf8("[1,2]"), "template \"x\" is damaged" },
        { AssetKind.Template, Samples.Utf8("{\"children\":"), "template \"x\" is damaged" },
    };

    [Theory]
    [MemberData(nameof(DamagedData))]
    public void Damaged_asset_data_gives_null_and_an_error_line_and_the_bundle_stays_usable(AssetKind kind, byte[] data, string reason)
    {
        AssetBundle bundle = Samples.Load(new AssetBundleBuilder("bad.assetpack")
            .Add("x", kind, data)
            .Add("ok", AssetKind.Text, Samples.Utf8("fine")));

        // Asking for object accepts whatever type the asset would have, so null can come from the
        // damaged data alone and not from a type mismatch.
        Assert.Null(bundle.LoadAsset("x", typeof(object)));

        // Single also makes sure that one bad asset logs one line, not several.
        Assert.Contains(reason, Assert.Single(Captured.Messages(LogType.Error)));
        Assert.Equal("fine", bundle.LoadAsset<TextAsset>("ok")!.Text);
    }

    [Fact]
    public void Unknown_names_and_wrong_types_give_null_and_name_the_problem()
    {
        AssetBundle bundle = Samples.Load(new AssetBundleBuilder("b.assetpack").Add("logo", AssetKind.Texture, Samples.Png(2, 2)));

        // Names are case-sensitive: "Logo" does not find "logo".
        Assert.Null(bundle.LoadAsset<Texture2D>("Logo"));
        Assert.Null(bundle.LoadAsset<AudioClip>("logo"));
        // A texture is not turned into a sprite by itself; the bundle needs a sprite entry, as
        // "atlas" has in the first test.
        Assert.Null(bundle.LoadAsset<Sprite>("logo"));

        // The whole list is compared, so the messages must come in the order of the three calls,
        // one for each.
        Assert.Equal(
            [
                "asset bundle \"b.assetpack\" has no asset \"Logo\"",
                "asset bundle \"b.assetpack\": \"logo\" is a texture, not a AudioClip",
                "asset bundle \"b.assetpack\": \"logo\" is a texture, not a Sprite",
            ],
            Captured.Messages(LogType.Error));
    }

    [Fact]
    public void A_sprite_outside_its_texture_or_over_a_missing_texture_is_refused()
    {
        // The builder takes both sprites without complaint and loading refuses them. "wide" runs
        // from x = 8 to 8 + 16 = 24 in a texture 16 wide.
        AssetBundle bundle = Samples.Load(new AssetBundleBuilder("s.assetpack")
            .Add("atlas", AssetKind.Texture, Samples.Png(16, 16))
            .AddSprite("wide", "atlas", new RectangleF(8, 0, 16, 16))
            .AddSprite("orphan", "nothing"));

        Assert.Null(bundle.LoadAsset<Sprite>("wide"));
        Assert.Null(bundle.LoadAsset<Sprite>("orphan"));

        // "wide" logs one line and "orphan" two: first the failed lookup of its texture, then the
        // sprite that needed it.
        string[] errors = [.. Captured.Messages(LogType.Error)];
        Assert.Contains("lies outside the 16x16 texture", errors[0]);
        Assert.Contains("has no asset \"nothing\"", errors[1]);
        Assert.Contains("its texture \"nothing\" could not be loaded", errors[2]);
    }
}
