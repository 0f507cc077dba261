using Brambleway.Engine.Logging;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Interop;

/// <summary>
/// Messages from the Java side to the game: one string for a named method of a named scene object.
/// A message is never delivered inside the call that sends it: it waits for the start of a later frame
/// (the main-thread phase of <see cref="World.Step"/>), and for at least its delay in unscaled seconds.
/// A message for a name that no active object bears is dropped with a warning.
/// </summary>
public static class JavaAnswers
{
    /// <summary>Queues <paramref name="message"/> for <paramref name="method"/> of the object named <paramref name="objectName"/> in the current world.</summary>
    public static void Send(string objectName, string method, string message, float delaySeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(method);
        ArgumentNullException.ThrowIfNull(message);
        if (!(delaySeconds >= 0f) || float.IsInfinity(delaySeconds))
            throw new ArgumentOutOfRangeException(nameof(delaySeconds), delaySeconds, "delay must be finite and not negative");
        World world = World.Current;
        double due = world.Time.UnscaledTime + delaySeconds;
        world.MainThread.Post(() => Deliver(world, objectName, method, message, due));
    }

    private static void Deliver(World world, string objectName, string method, string message, double due)
    {
        if (world.Time.UnscaledTime < due)
        {
            world.MainThread.Post(() => Deliver(world, objectName, method, message, due));
            return;
        }
        SceneObject? target = world.Find(objectName);
        if (target is null)
            Log.Warning($"Java message for {objectName}.{method} dropped: no active object of that name");
        else if (!target.SendMessage(method, message))
            Log.Warning($"Java message for {objectName}.{method} dropped: the object has no such method");
    }
}
