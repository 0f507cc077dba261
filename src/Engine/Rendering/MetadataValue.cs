namespace Brambleway.Engine.Rendering;

/// <summary>
/// Where a batch's shader finds one property: the property id and a value whose top bit marks data
/// stored per instance (the shader steps through it by instance) and whose low 31 bits are the byte
/// offset of the data within the batch's window.
/// </summary>
public readonly record struct MetadataValue(int NameId, uint Value)
{
    public const uint PerInstanceBit = 0x80000000;

    public bool IsPerInstance => (Value & PerInstanceBit) != 0;

    public int ByteOffset => (int)(Value & ~PerInstanceBit);
}
