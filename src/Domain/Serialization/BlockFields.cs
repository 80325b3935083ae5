using Game.Domain;
using MessagePack;
using Zerin.Logic;

namespace Zerin.Externals.MessagePack;

/// <summary>The three keys every block class ends with: "Type", "Dir" and "FloorDir".</summary>
internal struct BlockFields
{
    public Direction Dir;
    public Direction FloorDir;

    public static void Write(ref MessagePackWriter writer, Block block)
    {
        writer.WriteString("Type"u8);
        writer.Write((int)block.Type);
        writer.WriteString("Dir"u8);
        writer.Write((ushort)block.Dir);
        writer.WriteString("FloorDir"u8);
        writer.Write((ushort)block.FloorDir);
    }

    /// <summary>Reads the value of <paramref name="key"/> when it is one of the three; false leaves the value unread.</summary>
    public bool TryRead(scoped ReadOnlySpan<byte> key, ref MessagePackReader reader)
    {
        if (key.SequenceEqual("Type"u8))
        {
            // The class fixes the type; the stored one is read only to move past it.
            reader.ReadInt32();
        }
        else if (key.SequenceEqual("Dir"u8))
        {
            Dir = (Direction)reader.ReadUInt16();
        }
        else if (key.SequenceEqual("FloorDir"u8))
        {
            FloorDir = (Direction)reader.ReadUInt16();
        }
        else
        {
            return false;
        }

        return true;
    }
}
