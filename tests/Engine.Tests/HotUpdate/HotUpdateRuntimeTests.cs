/*
 * Tests loading assemblies from bytes at run time, finding types in them, attaching their
 * components to scene objects and registering metadata images. SampleAssembly supplies images
 * built on the spot, and FrameworkImage supplies the files of the running runtime. Loaded
 * assemblies stay in the process, so sample names must be unique. The metadata tests compare the
 * whole list of loaded names and so need it empty when they start.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using Brambleway.Engine.HotUpdate;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Tests.HotUpdate;

public sealed class HotUpdateRuntimeTests : HostTest
{
    // The default load context keeps what it loads, so every test loads assemblies of its own names.
    private static string UniqueName() => "HotUpdateSample" + Guid.NewGuid().ToString("N");

    /// <summary>
    /// Reads from the directory of the runtime that executes the tests, so the bytes belong to the
    /// very assemblies it ships with.
    /// </summary>
    private static byte[] FrameworkImage(string file) =>
        File.ReadAllBytes(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), file));

    [Fact]
    public void An_assembly_loaded_from_bytes_binds_to_the_loaded_engine_and_its_component_attaches()
    {
        Assembly assembly = HotUpdateRuntime.LoadAssembly(SampleAssembly.Build(UniqueName()));
        Type appMain = HotUpdateRuntime.FindType(assembly, "AppMain")!;
        var owner = new SceneObject("launcher");

        Component component = HotUpdateRuntime.AttachComponent(owner, appMain);

        Assert.IsAssignableFrom<Behaviour>(component);
        Assert.Same(component, owner.GetComponent<Behaviour>());
        // The base type must come from the engine assembly already in the process. A second copy
        // would make a different Behaviour type, and the component would not be assignable to it.
        Assert.Equal(typeof(Behaviour).Assembly, appMain.BaseType!.Assembly);
        // Lookup takes the full name with its namespace, so "Sample.Plain" is found, while the
        // bare "Plain" gives null just as an absent type does.
        Assert.NotNull(HotUpdateRuntime.FindType(assembly, "Sample.Plain"));
        Assert.Null(HotUpdateRuntime.FindType(assembly, "Plain"));
        Assert.Null(HotUpdateRuntime.FindType(assembly, "Missing"));
    }

    [Fact]
    public void The_same_image_loads_once_and_another_build_of_the_same_name_is_refused()
    {
        string name = UniqueName();
        byte[] image = SampleAssembly.Build(name);

        Assembly first = HotUpdateRuntime.LoadAssembly(image);

        // The same bytes must give back the same Assembly instance, whereas a second build under
        // that name throws instead of quietly returning the first.
        Assert.Same(first, HotUpdateRuntime.LoadAssembly(image));
        Assert.Throws<FileLoadException>(() => HotUpdateRuntime.LoadAssembly(SampleAssembly.Build(name)));
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x4D, 0x5A, 0, 0, 1, 2, 3 })]
    public void Bytes_that_are_no_assembly_are_refused(byte[] bytes)
    {
        Assert.Throws<BadImageFormatException>(() => HotUpdateRuntime.LoadAssembly(bytes));
    }

    [Fact]
    public void A_component_type_is_required_to_attach()
    {
        Assert.Throws<ArgumentException>(() => HotUpdateRuntime.AttachComponent(new SceneObject(), typeof(string)));
    }

    [Fact]
    public void Metadata_of_the_runtimes_own_assemblies_is_taken_once_each()
    {
        Assert.Equal(MetadataLoadResult.Success, HotUpdateRuntime.LoadMetadataForAotAssembly(FrameworkImage("mscorlib.dll"), MetadataMode.SuperSet));
        Assert.Equal(MetadataLoadResult.Success, HotUpdateRuntime.LoadMetadataForAotAssembly(FrameworkImage("System.Core.dll"), MetadataMode.Consistent));
        Assert.Equal(MetadataLoadResult.AlreadyLoaded, HotUpdateRuntime.LoadMetadataForAotAssembly(FrameworkImage("mscorlib.dll"), MetadataMode.SuperSet));
        // The repeated mscorlib adds no second entry. Order makes the check independent of load
        // order; it sorts strings by culture rules, which put "mscorlib" before "System.Core",
        // while ordinal order would reverse them.
        Assert.Equal(["mscorlib", "System.Core"], HotUpdateRuntime.LoadedMetadata.Order());
    }

    /// <summary>
    /// Each row has one reason to be refused: the last uses a genuine framework file, so that only
    /// the undefined mode 7 can be at fault.
    /// </summary>
    public static TheoryData<string, MetadataMode, MetadataLoadResult> RefusedMetadata => new()
    {
        { "empty", MetadataMode.SuperSet, MetadataLoadResult.BadImage },
        { "garbage", MetadataMode.SuperSet, MetadataLoadResult.BadImage },
        { "sample", MetadataMode.SuperSet, MetadataLoadResult.NotAheadOfTimeAssembly },
        { "System.dll", (MetadataMode)7, MetadataLoadResult.InvalidMode },
    };

    [Theory]
    [MemberData(nameof(RefusedMetadata))]
    public void Metadata_that_does_not_fit_is_answered_by_its_code(string image, MetadataMode mode, MetadataLoadResult expected)
    {
        // The rows carry a short name and the bytes are made here, so a sample is built only when
        // its case runs; other names are taken as framework files.
        byte[] bytes = image switch
        {
            "empty" => [],
            "garbage" => [0x4D, 0x5A, 0x90, 0, 3, 0, 0, 0],
            "sample" => SampleAssembly.Build(UniqueName()),
            _ => FrameworkImage(image),
        };

        Assert.Equal(expected, HotUpdateRuntime.LoadMetadataForAotAssembly(bytes, mode));
        // A refused image must leave no trace in the list of loaded names.
        Assert.Empty(HotUpdateRuntime.LoadedMetadata);
    }
}
