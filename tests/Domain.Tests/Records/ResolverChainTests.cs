/*
 * Checks how the StartUp resolver chain finds formatters: an unknown type is refused, a subclass
 * is written as its declared base, and a formatter placed in front wins.
 */
using MessagePack;
using MessagePack.Formatters;
using MessagePack.Resolvers;
using Zerin.Externals.MessagePack;

namespace Game.Domain.Tests.Records;

public class ResolverChainTests
{
    private sealed class Unregistered
    {
        public int Value { get; set; }
    }

    private sealed class DerivedLevel : LevelData
    {
    }

    [Fact]
    public void A_type_without_a_hand_written_formatter_is_refused_rather_than_generated_at_run_time()
    {
        var error = Assert.Throws<MessagePackSerializationException>(() => MessagePackSerializer.Serialize(new Unregistered(), StartUp.Options));

        // The serializer wraps what went wrong, so the actual cause sits in InnerException.
        Assert.IsType<FormatterNotRegisteredException>(error.InnerException);
    }

    [Fact]
    public void A_class_derived_from_a_record_is_written_through_its_base_record_form()
    {
        // The variable's declared type makes the serializer use the LevelData formatter; the
        // subclass leaves no trace in the bytes.
        LevelData level = new DerivedLevel { Name = "n" };

        var read = MessagePackSerializer.Deserialize<LevelData>(MessagePackSerializer.Serialize(level, StartUp.Options), StartUp.Options);

        Assert.Equal(typeof(LevelData), read!.GetType());
        Assert.Equal((level.Id, "n"), (read.Id, read.Name));
    }

    [Fact]
    public void Records_read_their_strings_through_the_chain_so_a_resolver_in_front_can_intern_them()
    {
        // Formatters passed here are asked before the resolvers, so interning replaces the chain's
        // string handling.
        var options = StartUp.Options.WithResolver(CompositeResolver.Create([new StringInterningFormatter()], [.. StartUp.ResolverChain]));
        var records = new[] { new LevelClearData("shared-level", 1, 0, 0), new LevelClearData("shared-level", 2, 0, 0) };

        var read = MessagePackSerializer.Deserialize<LevelClearData[]>(MessagePackSerializer.Serialize(records, options), options);

        Assert.NotNull(read);
        // Checks the reference, not the text: equal strings read separately would be two objects.
        Assert.Same(read[0].LevelId, read[1].LevelId);
    }
}
