using Brambleway.Engine.Interop;

namespace OlvaneSDK;

public sealed partial class JavaNativeCallBridge
{
    /// <summary>One cache entry: a Java class handle and the scaled seconds since its last call.</summary>
    public sealed class JavaClassInfo : IDisposable
    {
        public string? name;
        public JavaClass? javaClass;
        public float timer;

        /// <summary>Makes the handle; an interop error reaches the caller and no entry is made.</summary>
        public JavaClassInfo(string name)
        {
            javaClass = new JavaClass(name);
            this.name = name;
            timer = 0f;
        }

        public void Dispose()
        {
            name = null;
            JavaClass? handle = javaClass;
            javaClass = null;
            handle?.Dispose();
        }
    }
}
