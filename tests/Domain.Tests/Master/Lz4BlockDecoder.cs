/*
 * Expands one compressed block into an array whose plain length the caller already knows, which
 * lets the table tests compare stored bytes with an uncompressed serialisation.
 */
namespace Game.Domain.Tests.Master;

/// <summary>
/// A plain reading of the LZ4 block format (sequences of literals and back references, no frame), kept apart
/// from the serialiser so the tests check the stored bytes against the format itself.
/// </summary>
internal static class Lz4BlockDecoder
{
    public static byte[] Decode(ReadOnlySpan<byte> block, int plainLength)
    {
        var output = new byte[plainLength];
        var written = 0;
        var read = 0;
        while (read < block.Length)
        {
            var token = block[read++];
            var literalLength = token >> 4;
            // A nibble of 15 means the length goes on in further bytes, each added until one is
            // below 255: 15, 255, 10 gives 280.
            if (literalLength == 15)
            {
                byte more;
                do
                {
                    more = block[read++];
                    literalLength += more;
                }
                while (more == 255);
            }

            block.Slice(read, literalLength).CopyTo(output.AsSpan(written));
            read += literalLength;
            written += literalLength;
            // The last sequence has literals only, so no distance follows it.
            if (read == block.Length)
            {
                break;
            }

            var distance = block[read] | (block[read + 1] << 8);
            read += 2;
            var matchLength = token & 15;
            if (matchLength == 15)
            {
                byte more;
                do
                {
                    more = block[read++];
                    matchLength += more;
                }
                while (more == 255);
            }

            // Stored match lengths leave out the minimum of 4.
            matchLength += 4;
            // Goes byte by byte because a match may overlap its own output: distance 1 repeats the
            // last byte.
            for (var i = 0; i < matchLength; i++)
            {
                output[written] = output[written - distance];
                written++;
            }
        }

        // Catches short output; output that is too long already fails on the array bounds.
        if (written != plainLength)
        {
            throw new InvalidDataException("LZ4 block gave " + written + " bytes, expected " + plainLength);
        }

        return output;
    }
}
