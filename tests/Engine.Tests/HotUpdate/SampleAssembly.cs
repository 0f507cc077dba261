/*
 * Emits an assembly with two public types and returns it as the bytes of a file, without loading
 * it. Build defines the types, completes each with CreateType and only then saves, since
 * unfinished types cannot be written.
 */
using System.Reflection;
using System.Reflection.Emit;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Tests.HotUpdate;

/// <summary>Builds small assembly images in memory: a behaviour named "AppMain" and a plain class.</summary>
internal static class SampleAssembly
{
    public static byte[] Build(string assemblyName)
    {
        var builder = new PersistedAssemblyBuilder(new AssemblyName(assemblyName), typeof(object).Assembly);
        ModuleBuilder module = builder.DefineDynamicModule(assemblyName);

        TypeBuilder appMain = module.DefineType("AppMain", TypeAttributes.Public | TypeAttributes.Class, typeof(Behaviour));
        // NonPublic is included so that a protected constructor is found too. The lookup relies on
        // Behaviour having one without parameters.
        ConstructorInfo baseConstructor = typeof(Behaviour).GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)!;
        // The body only passes this to the base constructor; without that call the engine's part
        // of the object would not be initialised.
        ILGenerator il = appMain.DefineConstructor(MethodAttributes.Public, CallingConventions.Standard, Type.EmptyTypes).GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Call, baseConstructor);
        il.Emit(OpCodes.Ret);
        appMain.CreateType();

        module.DefineType("Sample.Plain", TypeAttributes.Public | TypeAttributes.Class).CreateType();

        using var stream = new MemoryStream();
        builder.Save(stream);
        return stream.ToArray();
    }
}
