namespace Brambleway.Engine.Interop;

/// <summary>
/// The Java value kinds a static call can pass or return. Arguments are <see cref="String"/>,
/// <see cref="Int"/>, <see cref="Long"/>, <see cref="Boolean"/> or <see cref="Double"/>; results are
/// <see cref="Void"/>, <see cref="Boolean"/>, <see cref="Float"/> or <see cref="String"/>.
/// </summary>
public enum JavaType
{
    Void,
    Boolean,
    Int,
    Long,
    Float,
    Double,
    String,
}
