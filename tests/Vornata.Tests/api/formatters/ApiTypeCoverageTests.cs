using System.Reflection;
using MessagePack;
using Vornata.Api;
using Vornata.Player;
using Vornata.Api.Formatters;

namespace Vornata.Tests.Formatters;

/// <summary>
/// Every type the client sends or receives, found from the client's own calls rather than from the
/// formatter table, has a formatter, and so does everything it carries.
/// </summary>
public class ApiTypeCoverageTests
{
    private static readonly Lazy<IReadOnlyList<Type>> sentAndReceived = new(FindSentAndReceived);

    public static TheoryData<string> SentAndReceived => new(sentAndReceived.Value.Select(t => t.FullName!));

    [Fact]
    public void The_clients_calls_are_found()
    {
        Assert.Contains(typeof(LoginMessages.Envelope), sentAndReceived.Value);
        Assert.Contains(typeof(LoginMessages.Response), sentAndReceived.Value);
        Assert.Contains(typeof(Api011003Payload), sentAndReceived.Value);
        Assert.True(sentAndReceived.Value.Count > 40, $"only {sentAndReceived.Value.Count} types found");
    }

    [Theory]
    [MemberData(nameof(SentAndReceived))]
    public void Sent_or_received_type_and_all_it_carries_resolve_and_a_filled_one_survives_the_wire(string typeName)
    {
        var type = sentAndReceived.Value.Single(t => t.FullName == typeName);
        foreach (var carried in Carried(type))
            Assert.True(ApiFormatterLookup.GetFormatter(carried) is not null, $"{carried} carried by {type.Name} has no formatter");

        object original = new RecordFiller().Fill(type);
        byte[] bytes = MessagePackSerializer.Serialize(type, original, ApiCodec.Options);
        object? decoded = MessagePackSerializer.Deserialize(type, bytes, ApiCodec.Options);

        // These entries have no wire form, so they never come back.
        if (original is Api020005EmptyRecord empty)
            empty.entries = null;
        Assert.Null(RecordFiller.Difference(original, decoded));
    }

    // The type arguments of every SendRequest call in the client's code, lambdas included.
    private static IReadOnlyList<Type> FindSentAndReceived()
    {
        var found = new HashSet<Type>();
        foreach (var method in MethodsOf(typeof(ApiClient)))
        {
            byte[]? il = method.GetMethodBody()?.GetILAsByteArray();
            if (il is null)
                continue;
            for (int i = 0; i + 4 < il.Length; i++)
            {
                // call and callvirt take a method token; a stray match resolves to some other method or fails.
                if (il[i] is not (0x28 or 0x6F))
                    continue;
                if (Resolve(method.Module, BitConverter.ToInt32(il, i + 1)) is MethodInfo
                    {
                        Name: nameof(ApiClient.SendRequest), IsGenericMethod: true,
                    } called && called.DeclaringType == typeof(ApiClient))
                {
                    found.UnionWith(called.GetGenericArguments());
                }
            }
        }
        return found.OrderBy(t => t.FullName, StringComparer.Ordinal).ToList();
    }

    private static IEnumerable<MethodBase> MethodsOf(Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var method in type.GetMethods(all))
            yield return method;
        foreach (var constructor in type.GetConstructors(all))
            yield return constructor;
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            foreach (var method in MethodsOf(nested))
                yield return method;
        }
    }

    private static MethodBase? Resolve(Module module, int token)
    {
        try
        {
            return module.ResolveMethod(token);
        }
        catch (Exception ex) when (ex is ArgumentException or BadImageFormatException)
        {
            return null;
        }
    }

    // The type itself and, through its wire members, lists and dictionaries, everything it carries.
    private static IEnumerable<Type> Carried(Type root)
    {
        var seen = new HashSet<Type>();
        var pending = new Stack<Type>([root]);
        while (pending.TryPop(out var type))
        {
            if (type.IsPrimitive || type == typeof(string) || !seen.Add(type))
                continue;
            yield return type;
            if (type.IsGenericType)
            {
                foreach (var argument in type.GetGenericArguments())
                    pending.Push(argument);
            }
            else if (!type.IsEnum)
            {
                // A member left off the wire is caught by the round trip instead.
                foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
                             .Where(p => p.IsDefined(typeof(WireKeyAttribute)) || p.IsDefined(typeof(WireIndexAttribute))))
                    pending.Push(property.PropertyType);
            }
        }
    }
}
