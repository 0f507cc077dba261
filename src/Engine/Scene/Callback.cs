namespace Brambleway.Engine.Scene;

/// <summary>The behaviour callbacks the world invokes, named so one guarded call site serves them all.</summary>
internal enum Callback
{
    Awake,
    OnEnable,
    Start,
    FixedUpdate,
    Update,
    LateUpdate,
    OnDisable,
    OnDestroy,
}
