using System.Buffers.Binary;
using System.Net.Sockets;
using KelpMoa.Client.Net;
using KelpMoa.Client.Player;
using KelpMoa.Client.Tests.Net;
using KelpMoa.Engine;
using KelpMoa.Protocol;
using KelpMoa.Tables;

namespace KelpMoa.Client.Tests.Player;

/// <summary>
/// A fresh login for each test: a world of its own with new role state on the real packaged tables, its
/// handlers registered with a real network manager, and messages delivered to them as the server encodes them.
/// </summary>
public abstract class PlayerStateTest : IDisposable
{
    private static readonly Lazy<Config> _builtTables = new(LoadBuiltTables);

    private readonly World _world = new();
    private readonly LoopbackServer _server = new();

    protected PlayerStateTest()
    {
        PlayerContent.Tables = _builtTables.Value;
        NetMgr = new GameObject("Main").AddComponent<NetworkManager>();
        PlayerData.Instance.addCommand(NetMgr);
        RaceMgr.Instance.addCommand(NetMgr);
        EquipDatas.Instance.addCommand(NetMgr);
    }

    protected NetworkManager NetMgr { get; }

    protected static PlayerData Player => PlayerData.Instance;

    public void Dispose()
    {
        NetMgr.net.Dispose();
        _server.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Hands an encoded message to the handler registered at priority 1 for its id, as the dispatcher does.</summary>
    protected void Receive(MsgHead msg)
    {
        byte[] frame = msg.Encode(SnLen.SUPER_MSG_LEN).GetMsg().ToArray();
        Assert.True(NetMgr.mMsgDispach.TryGetValue(msg.msgID, out var handlers), "nothing registered for " + msg.msgID);
        handlers[1](new MsgUsn(new MemoryStream(frame, MsgHead.HeadSize, frame.Length - MsgHead.HeadSize)));
    }

    /// <summary>Replaces tables of the loaded content with fixture rows, for shapes the real content lacks.</summary>
    protected static void UseTables(params (string Table, string[] Rows)[] replacements)
    {
        Config config = LoadBuiltTables();
        foreach (var (table, rows) in replacements)
        {
            config.nodes = TableNodes.Open("<root>" + string.Concat(rows) + "</root>", table + PackagedLayout.TableExtension);
            config.mParseList[table](table);
        }
        PlayerContent.Tables = config;
    }

    protected void ReceiveRaces(int level) =>
        Receive(new S2CD_Sync_Race_Infos { raceInfos = Enumerable.Range(1, 6).ToDictionary(race => race, _ => level) });

    protected void ReceiveSoldiers(int limit, Dictionary<int, int> formation, params (int Id, int Kind)[] roster) =>
        Receive(new S2CD_Role_Soldier_Infos
        {
            curCanShangzhenNum = limit,
            soldierInfos = [.. roster.Select(s => new tagSoldier_Info { id = s.Id, soldierId = s.Kind, lev = 1 })],
            soldierSet = formation,
        });

    /// <summary>Connects the manager, logged in, to a loopback peer that plays the server and returns the peer's socket.</summary>
    protected Socket ConnectServer()
    {
        NetMgr.ConnectServer("127.0.0.1", _server.Port, _ => { });
        NetMgr.MarkLoggedIn();
        return _server.Accept();
    }

    /// <summary>Reads the next frame the client sent and decodes it as <typeparamref name="T"/>.</summary>
    protected static T ReadSent<T>(Socket peer) where T : MsgHead, new() => LoopbackServer.ReadSent<T>(peer);

    private static Config LoadBuiltTables()
    {
        var config = new Config();
        config.LoadAll(PackagedLayout.DefaultPackagedFolder);
        return config;
    }
}
