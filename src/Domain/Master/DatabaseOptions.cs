using MessagePack;
using MessagePack.Formatters;
using MessagePack.Resolvers;
using Zerin.Externals.MessagePack;

namespace Master;

/// <summary>The serialiser options with which databases are written and read.</summary>
public static class DatabaseOptions
{
    private static MessagePackSerializerOptions? interning;
    private static MessagePackSerializerOptions? interningBase;

    /// <summary>The process-wide default options, with the record formatters registered.</summary>
    public static MessagePackSerializerOptions Default
    {
        get
        {
            StartUp.Initialize();
            return MessagePackSerializer.DefaultOptions;
        }
    }

    /// <summary>The default options, reading every string through one intern pool so equal ids share an instance.</summary>
    public static MessagePackSerializerOptions Interning
    {
        get
        {
            var baseOptions = Default;
            if (interning is null || !ReferenceEquals(interningBase, baseOptions))
            {
                interningBase = baseOptions;
                interning = baseOptions.WithResolver(
                    CompositeResolver.Create([new StringInterningFormatter()], [baseOptions.Resolver]));
            }

            return interning;
        }
    }
}
