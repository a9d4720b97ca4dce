using Vornata.Api;
using Vornata.Api.Formatters;
using static Vornata.Tests.Formatters.Wire;

namespace Vornata.Tests.Formatters;

public class RoundTripTests
{
    public static TheoryData<string> RegisteredTypes =>
        new(ApiFormatterLookup.Types.Select(t => t.FullName!).Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(RegisteredTypes))]
    public void Registered_type_survives_encode_and_decode_with_every_member_set(string typeName)
    {
        var type = ApiFormatterLookup.Types.Single(t => t.FullName == typeName);
        object original = new RecordFiller().Fill(type);

        byte[] bytes = Encode(type, original);
        object? decoded = Decode(type, bytes);

        // These entries have no wire form, so they never come back.
        if (original is Api020005EmptyRecord empty)
            empty.entries = null;
        Assert.Null(RecordFiller.Difference(original, decoded));
        Assert.Equal(HexOf(bytes), HexOf(Encode(type, decoded)));
    }

    [Fact]
    public void Every_record_formatter_is_the_one_registered_for_its_record()
    {
        var formatters = typeof(ApiCodec).Assembly.GetTypes()
            .Where(t => t.Namespace == typeof(ApiCodec).Namespace && t is { IsClass: true, IsAbstract: false, IsGenericType: false })
            .SelectMany(t => t.GetInterfaces()
                .Where(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(MessagePack.Formatters.IMessagePackFormatter<>))
                .Select(i => (Formatter: t, Record: i.GetGenericArguments()[0])))
            .ToList();

        Assert.Equal(142, formatters.Count);
        foreach (var (formatter, record) in formatters)
            Assert.IsType(formatter, ApiFormatterLookup.GetFormatter(record));
    }

    [Fact]
    public void Request_records_decode_back_from_their_own_bytes()
    {
        var envelope = new LoginMessages.Envelope();
        envelope.SetAccountId("player-1");
        envelope.SetPackageName("pkg");
        envelope.SetConstantsVersion("0");
        envelope.SetAppType(AppType.Second);
        envelope.SetAnalytics("[{\"id\":1}]");

        var decoded = ApiCodec.Decode<LoginMessages.Envelope>(ApiCodec.Encode(envelope))!;

        Assert.Equal("player-1", decoded.request010001!.account_id);
        Assert.Equal("pkg", decoded.request020001!.package_name);
        Assert.Equal("pkg", decoded.request010005!.package_name);
        Assert.Equal("0", decoded.request010006!.version);
        Assert.Equal("2", decoded.request070001!.app_type_id);
        Assert.Equal("[{\"id\":1}]", decoded.report!.json);
        Assert.Equal("011002", decoded.report.id);
    }

    private static byte[] Encode(Type type, object? value) =>
        (byte[])typeof(ApiCodec).GetMethod(nameof(ApiCodec.Encode))!.MakeGenericMethod(type).Invoke(null, [value])!;

    private static object? Decode(Type type, byte[] bytes)
    {
        var method = typeof(ApiCodec).GetMethod(nameof(ApiCodec.TryDecode))!.MakeGenericMethod(type);
        object?[] args = [new ReadOnlyMemory<byte>(bytes), null, null];
        bool ok = (bool)method.Invoke(null, args)!;
        Assert.True(ok, (string?)args[2]);
        return args[1];
    }
}
