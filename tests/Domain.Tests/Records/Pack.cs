/*
 * Builds raw MessagePack bytes from a delegate, so that tests can omit, repeat or contradict keys.
 * Bytes owns the buffer and the writer; the map and union helpers are called from inside the
 * delegate.
 */
using System.Buffers;
using MessagePack;

namespace Game.Domain.Tests.Records;

/// <summary>
/// Action has no by-reference parameter, and without one the caller's writer would not advance with
/// the body.
/// </summary>
internal delegate void WriteBody(ref MessagePackWriter writer);

/// <summary>Hand-written MessagePack input, for stored data that the formatters themselves would never produce.</summary>
internal static class Pack
{
    public static byte[] Bytes(WriteBody body)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        body(ref writer);
        // Without the flush, bytes still pending in the writer would be missing from WrittenSpan.
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    public static void Index3(ref MessagePackWriter writer, int x, int y, int z)
    {
        writer.WriteMapHeader(3);
        writer.Write("x");
        writer.Write(x);
        writer.Write("y");
        writer.Write(y);
        writer.Write("z");
        writer.Write(z);
    }

    /// <summary>The union pair of a path-only block class.</summary>
    public static void PathBlock(ref MessagePackWriter writer, int tag, int type, int dir, int floorDir)
    {
        // Tag and type are written as given, even if they contradict each other.
        writer.WriteArrayHeader(2);
        writer.Write(tag);
        writer.WriteMapHeader(3);
        writer.Write("Type");
        writer.Write(type);
        writer.Write("Dir");
        writer.Write(dir);
        writer.Write("FloorDir");
        writer.Write(floorDir);
    }

    public static string Hex(byte[] bytes) => Convert.ToHexString(bytes);
}
