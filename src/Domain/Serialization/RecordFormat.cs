using MessagePack;
using MessagePack.Internal;
using Zerin.Logic;

namespace Zerin.Externals.MessagePack;

/// <summary>Shared pieces of the record formatters: key reading and the value forms every record uses.</summary>
internal static class RecordFormat
{
    public const string NilStructMessage = "typecode is null, struct not supported";

    /// <summary>Reads a map key as raw UTF-8; a nil key comes back empty, which no record knows, so its value is skipped.</summary>
    public static ReadOnlySpan<byte> ReadKey(ref MessagePackReader reader)
    {
        if (reader.TryReadNil())
        {
            return [];
        }

        return CodeGenHelpers.ReadStringSpan(ref reader);
    }

    /// <summary>
    /// Reads the map of a cell index; nil fails, as a cell is a value. Without <paramref name="withZ"/> a "z" key is
    /// unknown and skipped, and <paramref name="z"/> stays 0.
    /// </summary>
    public static void ReadCoordinates(
        ref MessagePackReader reader, MessagePackSerializerOptions options, bool withZ, out int x, out int y, out int z)
    {
        if (reader.TryReadNil())
        {
            throw new InvalidOperationException(NilStructMessage);
        }

        options.Security.DepthStep(ref reader);
        x = 0;
        y = 0;
        z = 0;
        var count = reader.ReadMapHeader();
        for (var i = 0; i < count; i++)
        {
            var key = ReadKey(ref reader);
            if (key.SequenceEqual("x"u8))
            {
                x = reader.ReadInt32();
            }
            else if (key.SequenceEqual("y"u8))
            {
                y = reader.ReadInt32();
            }
            else if (withZ && key.SequenceEqual("z"u8))
            {
                z = reader.ReadInt32();
            }
            else
            {
                reader.Skip();
            }
        }

        reader.Depth--;
    }

    /// <summary>Writes the map {<paramref name="thingKey"/>, "FieldIndex"} of a thing placed in a field cell.</summary>
    public static void WritePlaced<T>(
        ref MessagePackWriter writer, ReadOnlySpan<byte> thingKey, T thing, Index3 fieldIndex, MessagePackSerializerOptions options)
    {
        writer.WriteMapHeader(2);
        writer.WriteString(thingKey);
        WriteValue(ref writer, thing, options);
        writer.WriteString("FieldIndex"u8);
        WriteValue(ref writer, fieldIndex, options);
    }

    /// <summary>
    /// Reads the map {<paramref name="thingKey"/>, "FieldIndex"}; false for nil. A missing thing stays null, a missing
    /// cell is the origin and other keys are skipped.
    /// </summary>
    public static bool TryReadPlaced<T>(
        ref MessagePackReader reader, ReadOnlySpan<byte> thingKey, MessagePackSerializerOptions options, out T? thing, out Index3 fieldIndex)
        where T : class
    {
        thing = null;
        fieldIndex = Index3.Zero;
        if (reader.TryReadNil())
        {
            return false;
        }

        options.Security.DepthStep(ref reader);
        var count = reader.ReadMapHeader();
        for (var i = 0; i < count; i++)
        {
            var key = ReadKey(ref reader);
            if (key.SequenceEqual(thingKey))
            {
                thing = ReadValue<T>(ref reader, options);
            }
            else if (key.SequenceEqual("FieldIndex"u8))
            {
                fieldIndex = ReadValue<Index3>(ref reader, options);
            }
            else
            {
                reader.Skip();
            }
        }

        reader.Depth--;
        return true;
    }

    // Strings go through the resolver so that a database can plug in an interning string formatter.
    public static string? ReadString(ref MessagePackReader reader, MessagePackSerializerOptions options) =>
        options.Resolver.GetFormatterWithVerify<string>().Deserialize(ref reader, options);

    public static T? ReadValue<T>(ref MessagePackReader reader, MessagePackSerializerOptions options) =>
        options.Resolver.GetFormatterWithVerify<T>().Deserialize(ref reader, options);

    public static void WriteValue<T>(ref MessagePackWriter writer, T value, MessagePackSerializerOptions options) =>
        options.Resolver.GetFormatterWithVerify<T>().Serialize(ref writer, value, options);

    /// <summary>Reads an array of records; nil gives null, which the record constructors turn into an empty list.</summary>
    public static List<T>? ReadList<T>(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
        {
            return null;
        }

        var formatter = options.Resolver.GetFormatterWithVerify<T>();
        var count = reader.ReadArrayHeader();
        var list = new List<T>(count);
        options.Security.DepthStep(ref reader);
        for (var i = 0; i < count; i++)
        {
            list.Add(formatter.Deserialize(ref reader, options));
        }

        reader.Depth--;

        return list;
    }

    public static void WriteList<T>(ref MessagePackWriter writer, IReadOnlyList<T>? list, MessagePackSerializerOptions options)
    {
        if (list is null)
        {
            writer.WriteNil();
            return;
        }

        var formatter = options.Resolver.GetFormatterWithVerify<T>();
        writer.WriteArrayHeader(list.Count);
        for (var i = 0; i < list.Count; i++)
        {
            formatter.Serialize(ref writer, list[i], options);
        }
    }
}
