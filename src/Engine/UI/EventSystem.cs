using Brambleway.Engine.Scene;

namespace Brambleway.Engine.UI;

/// <summary>
/// Hands the pointer to the UI once a frame, in its <c>Update</c>, through the input module on its
/// object. One event system per world is expected; each would act on its own.
/// </summary>
public sealed class EventSystem : Behaviour
{
    protected override void Update()
    {
        if (SceneObject.GetComponent<StandaloneInputModule>() is { IsActiveAndEnabled: true } module)
            module.Process();
    }
}
