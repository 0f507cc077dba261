/*
 * Emits a small assembly with reflection and returns its bytes, so that tests can package a
 * loadable game without a compiled file. The single type derives from Behaviour; its Awake calls
 * GameProbe.Awoken, which is how a test learns that the game was started.
 */
using System.Reflection;
using System.Reflection.Emit;
using Brambleway.Engine.Scene;

namespace Brambleway.Client.Tests.Entry;

/// <summary>
/// Game assemblies made in memory, each under a name of its own (the default load context keeps what it
/// loads): with a behaviour "AppMain" whose Awake calls <see cref="GameProbe.Awoken"/> (or whose
/// constructor throws), or without one.
/// </summary>
internal static class GameAssembly
{
    public static byte[] Build(bool withAppMain = true, bool throwing = false)
    {
        // The default load context refuses a second assembly of the same name with different
        // content, so each build gets a fresh GUID.
        string name = "HotUpdateTest" + Guid.NewGuid().ToString("N");
        var builder = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        ModuleBuilder module = builder.DefineDynamicModule(name);
        TypeBuilder type = module.DefineType(withAppMain ? "AppMain" : "NotTheEntry", TypeAttributes.Public | TypeAttributes.Sealed | TypeAttributes.Class, typeof(Behaviour));

        // Non-public constructors are searched too, because an abstract base class usually has a
        // protected one.
        ConstructorInfo baseConstructor = typeof(Behaviour).GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)!;
        ILGenerator constructor = type.DefineConstructor(MethodAttributes.Public, CallingConventions.Standard, Type.EmptyTypes).GetILGenerator();
        constructor.Emit(OpCodes.Ldarg_0);
        constructor.Emit(OpCodes.Call, baseConstructor);
        // The throw follows the base call, so creating the object fails with this message; the Ret
        // after it is then never reached.
        if (throwing)
        {
            constructor.Emit(OpCodes.Ldstr, "the game cannot start");
            constructor.Emit(OpCodes.Newobj, typeof(InvalidOperationException).GetConstructor([typeof(string)])!);
            constructor.Emit(OpCodes.Throw);
        }
        constructor.Emit(OpCodes.Ret);

        // Without NewSlot the method takes over a matching inherited virtual method if there is
        // one.
        MethodBuilder awake = type.DefineMethod("Awake", MethodAttributes.Family | MethodAttributes.Virtual | MethodAttributes.HideBySig, typeof(void), Type.EmptyTypes);
        ILGenerator body = awake.GetILGenerator();
        body.Emit(OpCodes.Call, typeof(GameProbe).GetMethod(nameof(GameProbe.Awoken))!);
        body.Emit(OpCodes.Ret);

        // The type must be completed before the assembly is saved.
        type.CreateType();
        using var stream = new MemoryStream();
        builder.Save(stream);
        return stream.ToArray();
    }
}
