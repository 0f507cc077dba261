namespace Brambleway.Engine.Scene;

/// <summary>A component field that <see cref="SceneObject.Clone"/> leaves as the clone's constructor set it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute
{
}
