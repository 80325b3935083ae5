using Master;
using MessagePack;
using MessagePack.Resolvers;

namespace Zerin.Externals.MessagePack;

/// <summary>Registers the record formatters as the process-wide serialiser defaults, once, when the program loads.</summary>
public static class StartUp
{
    private static bool serializerRegistered;

    /// <summary>The resolvers in the order they are asked; the first that has a formatter for a type wins.</summary>
    public static IReadOnlyList<IFormatterResolver> ResolverChain { get; } =
    [
        .. TableResolvers(),
        GeneratedResolver.Instance,
        BuiltinResolver.Instance,
    ];

    /// <summary>Formatters of whole database tables; they come first, so a table's own form of a record array wins.</summary>
    private static IFormatterResolver[] TableResolvers() => [DatabaseResolver.Instance];

    /// <summary>Uncompressed options that resolve through <see cref="ResolverChain"/>.</summary>
    public static MessagePackSerializerOptions Options { get; } = MessagePackSerializerOptions.Standard
        .WithResolver(CompositeResolver.Create([.. ResolverChain]))
        .WithCompression(MessagePackCompression.None);

    public static void Initialize()
    {
        if (serializerRegistered)
        {
            return;
        }

        serializerRegistered = true;
        MessagePackSerializer.DefaultOptions = Options;
    }
}
