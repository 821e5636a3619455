using System.Reflection;
using KelpMoa.Protocol;
using KelpMoa.Server.Handlers;

namespace KelpMoa.Fuzz;

/// <summary>
/// Every message class of the protocol, split by direction: the server decodes the client's requests
/// strictly, the client reads the server's messages with their own readers.
/// </summary>
public sealed class MessageCatalog
{
    private static readonly MethodInfo _strictDecode = typeof(StrictDecoder).GetMethod(nameof(StrictDecoder.Decode))!;

    private MessageCatalog(IReadOnlyList<Type> all, Dictionary<ushort, Func<byte[], MsgHead>> server, Dictionary<ushort, Type> client)
    {
        All = all;
        ServerDecoders = server;
        ClientTypes = client;
    }

    public IReadOnlyList<Type> All { get; }

    /// <summary>Request id to the server's strict decoder; it throws on a body that does not decode.</summary>
    public IReadOnlyDictionary<ushort, Func<byte[], MsgHead>> ServerDecoders { get; }

    /// <summary>Id of a server message to its class, whose reader logs a bad body and keeps what it read.</summary>
    public IReadOnlyDictionary<ushort, Type> ClientTypes { get; }

    public IReadOnlyList<ushort> KnownIds => [.. ServerDecoders.Keys, .. ClientTypes.Keys];

    public static MessageCatalog Load()
    {
        var all = typeof(MsgHead).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(MsgHead)) && !t.IsAbstract)
            .OrderBy(t => t.Name, StringComparer.Ordinal)
            .ToList();
        var server = new Dictionary<ushort, Func<byte[], MsgHead>>();
        var client = new Dictionary<ushort, Type>();
        foreach (var type in all)
        {
            ushort id = ((MsgHead)Activator.CreateInstance(type)!).msgID;
            if (type.Name.StartsWith("C2S", StringComparison.Ordinal) || type.Name.StartsWith("C2L", StringComparison.Ordinal))
            {
                var decode = _strictDecode.MakeGenericMethod(type).CreateDelegate<Func<ushort, byte[], MsgHead>>();
                server[id] = body => decode(id, body);
            }
            else
            {
                client[id] = type;
            }
        }

        return new MessageCatalog(all, server, client);
    }
}
