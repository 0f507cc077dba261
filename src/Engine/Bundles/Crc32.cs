namespace Brambleway.Engine.Bundles;

/// <summary>The CRC-32 of zip archives and PNG chunks (reflected polynomial 0xEDB88320).</summary>
internal static class Crc32
{
    // The vectorised form runs at memory speed; a table walk a byte at a time cost more than reading the file.
    public static uint Compute(ReadOnlySpan<byte> data) => System.IO.Hashing.Crc32.HashToUInt32(data);
}
