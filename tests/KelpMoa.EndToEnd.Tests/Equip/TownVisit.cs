using KelpMoa.Client.App;
using KelpMoa.Client.Town;
using KelpMoa.Rules;
using KelpMoa.Server.Game;

namespace KelpMoa.EndToEnd.Tests.Equip;

/// <summary>A role in town: made by a first login, optionally changed in the server's store and logged in again.</summary>
internal static class TownVisit
{
    public const string MainScreen = "UICanvas/MainUIPanel";

    public static ClientRun LogIn(LocalServer server, Action<RoleState>? change = null)
    {
        var run = ClientRun.Start(server.Port);
        run.Agree();
        run.LogInToTown();
        if (change is null) return run;

        var device = run.DeviceFolder;
        var roleId = uint.Parse(run.StoredSettings().GetString("roleid"));
        run.Dispose();
        server.EditRole(roleId, change);
        var again = ClientRun.Start(server.Port, device);
        again.LogInToTown();
        return again;
    }

    public static MainUIContr MainUI(this ClientRun run) => (MainUIContr)run.Layer!;

    public static uint RoleId(this ClientRun run) => uint.Parse(run.StoredSettings().GetString("roleid"));

    /// <summary>An item of the equipment row with its fixed entries, each at the low end of its value list.</summary>
    public static EquipItem Item(int equipID, int level = 1)
    {
        var conf = Main.mConfig.getEquipmentConfig(equipID) ?? throw new InvalidOperationException($"no equipment {equipID}");
        var entries = conf.fixEntrys
            .Select(id => new EquipItemEntry(id, Main.mConfig.getEquipEntryConfig(id)!.baseVals[0]))
            .ToList();
        return new EquipItem(equipID, level, entries);
    }
}
