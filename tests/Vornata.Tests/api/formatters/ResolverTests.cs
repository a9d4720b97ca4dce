using MessagePack;
using MessagePack.Formatters;
using MessagePack.Resolvers;
using Vornata.Api;
using Vornata.Api.Formatters;
using static Vornata.Tests.Formatters.Wire;

namespace Vornata.Tests.Formatters;

public class ResolverTests
{
    [Fact]
    public void Lookup_builds_a_new_formatter_each_time_and_the_resolver_keeps_one()
    {
        Assert.NotSame(ApiFormatterLookup.GetFormatter(typeof(UserStatus)), ApiFormatterLookup.GetFormatter(typeof(UserStatus)));
        Assert.IsType<UserStatusFormatter>(ApiResolver.Instance.GetFormatter<UserStatus>());
        Assert.Same(ApiResolver.Instance.GetFormatter<UserStatus>(), ApiResolver.Instance.GetFormatter<UserStatus>());
    }

    [Fact]
    public void Types_outside_the_api_have_no_formatter()
    {
        Assert.Null(ApiFormatterLookup.GetFormatter(typeof(NotARecord)));
        Assert.Null(ApiResolver.Instance.GetFormatter<NotARecord>());
        // Primitives come from the package's resolvers further down the chain.
        Assert.Null(ApiResolver.Instance.GetFormatter<string>());
    }

    [Fact]
    public void Encoding_an_unregistered_type_fails_with_the_packages_error()
    {
        var ex = Assert.Throws<MessagePackSerializationException>(() => ApiCodec.Encode(new NotARecord()));
        Assert.IsType<FormatterNotRegisteredException>(ex.InnerException);
    }

    [Fact]
    public void Every_registered_formatter_serves_its_own_type()
    {
        foreach (var type in ApiFormatterLookup.Types)
        {
            object formatter = ApiFormatterLookup.GetFormatter(type)!;
            Assert.True(typeof(IMessagePackFormatter<>).MakeGenericType(type).IsInstanceOfType(formatter), type.FullName);
        }
    }

    [Fact]
    public void Building_a_formatter_in_the_middle_of_an_encode_leaves_the_outer_bytes_intact()
    {
        var options = MessagePackSerializerOptions.Standard.WithResolver(CompositeResolver.Create(
            [new BuildsFormatterWhileWriting()], [ApiCodec.Options.Resolver]));

        byte[] bytes = MessagePackSerializer.Serialize(new Outer(), options);

        Assert.Equal(HexOf(Hex("92 01 81" + Str("ruby") + "03")), HexOf(bytes));
    }

    public sealed class Outer
    {
    }

    private sealed class BuildsFormatterWhileWriting : IMessagePackFormatter<Outer>
    {
        public void Serialize(ref MessagePackWriter writer, Outer value, MessagePackSerializerOptions options)
        {
            writer.WriteArrayHeader(2);
            writer.Write(1);
            new CurrencyRubyOnlyFormatter().Serialize(ref writer, new CurrencyAmount { ruby = 3 }, options);
        }

        public Outer Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) => throw new NotSupportedException();
    }

    private sealed class CurrencyRubyOnlyFormatter() : MapRecordFormatter<CurrencyAmount>(() => new(),
        Int("ruby", r => r.ruby, (r, v) => r.ruby = v));
}
