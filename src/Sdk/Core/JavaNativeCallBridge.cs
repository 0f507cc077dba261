using Brambleway.Engine.Interop;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Scene;

namespace OlvaneSDK;

/// <summary>
/// Calls public static Java methods by class and method name. Class handles are cached by class name
/// and released once they have gone 30 seconds of scaled game time without a call. Interop errors
/// reach the caller unchanged. Main thread only.
/// </summary>
public sealed partial class JavaNativeCallBridge : Behaviour
{
    /// <summary>Scaled seconds without a call after which a class handle is released.</summary>
    public const float IDLE_RELEASE_SECONDS = 30f;

    private static readonly object?[] s_NoArguments = [];
    private static JavaNativeCallBridge? s_Instance;

    private readonly Dictionary<string, JavaClassInfo> m_JavaClassInfo = new(StringComparer.Ordinal);
    private readonly List<string> m_RemoveList = new();

    public static JavaNativeCallBridge Instance => BridgeObject.Get(ref s_Instance);

    public void Init()
    {
    }

    public void CallNativeAction(string classPath, string funcName) => HandleOf(classPath).CallStatic(funcName, s_NoArguments);

    public void CallNativeAction(string classPath, string funcName, params object?[] args) =>
        HandleOf(classPath).CallStatic(funcName, Shared(args));

    public T CallNativeFunc<T>(string classPath, string funcName) => HandleOf(classPath).CallStatic<T>(funcName, s_NoArguments);

    public T CallNativeFunc<T>(string classPath, string funcName, params object?[] args) =>
        HandleOf(classPath).CallStatic<T>(funcName, Shared(args));

    internal IReadOnlyDictionary<string, JavaClassInfo> Cache => m_JavaClassInfo;

    internal static void ResetForTests() => s_Instance = null;

    protected override void Update()
    {
        float delta = World.Time.DeltaTime;
        foreach (KeyValuePair<string, JavaClassInfo> entry in m_JavaClassInfo)
        {
            entry.Value.timer += delta;
            if (entry.Value.timer >= IDLE_RELEASE_SECONDS)
                m_RemoveList.Add(entry.Key);
        }
        foreach (string key in m_RemoveList)
        {
            if (m_JavaClassInfo.Remove(key, out JavaClassInfo? info))
                Release(info);
        }
        m_RemoveList.Clear();
    }

    /// <summary>A bridge that goes away gives its handles back; a new one starts with an empty cache.</summary>
    protected override void OnDestroy()
    {
        foreach (JavaClassInfo info in m_JavaClassInfo.Values)
            Release(info);
        m_JavaClassInfo.Clear();
    }

    private static object?[] Shared(object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return args.Length == 0 ? s_NoArguments : args;
    }

    private static void Release(JavaClassInfo info)
    {
        string? name = info.name;
        try
        {
            info.Dispose();
        }
        catch (Exception ex)
        {
            // A handle that fails to go away must not keep the others, or the frame, from going on.
            Log.Error($"JavaNativeCallBridge: releasing the class handle of {name} failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private JavaClass HandleOf(string classPath)
    {
        ArgumentNullException.ThrowIfNull(classPath);
        if (IsDestroyed)
            throw new ObjectDisposedException(nameof(JavaNativeCallBridge), "use JavaNativeCallBridge.Instance");
        if (!m_JavaClassInfo.TryGetValue(classPath, out JavaClassInfo? info))
        {
            info = new JavaClassInfo(classPath);
            m_JavaClassInfo.Add(classPath, info);
        }
        info.timer = 0f;
        return info.javaClass!;
    }
}
