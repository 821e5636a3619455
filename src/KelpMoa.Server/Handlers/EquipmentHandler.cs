/*
 * Runs a cycle around one pending item, Equipment.Drawn: opening a box sets it, and no other box
 * opens until it is dealt with. Wearing or decomposing must name the pending item's id. Wearing
 * over a filled slot makes the old item pending in turn, so the cycle ends only with an empty slot
 * or a decomposition. Opening also counts toward the weekly tasks, while EquipmentBox does the
 * drawing and the experience.
 */
using KelpMoa.Protocol;
using KelpMoa.Server.Content;
using KelpMoa.Server.Game;

namespace KelpMoa.Server.Handlers;

/// <summary>
/// The equipment box: opening one (702), wearing the drawn item (704) and decomposing it into box
/// experience (706). Every change sends the whole equipment state (701) before the answer.
/// </summary>
public sealed class EquipmentHandler(GameContent content, RandomSource chance)
{
    public const int Success = 0;
    public const int NothingThere = 1;
    /// <summary>
    /// Shares the value 2 with DrawnItemUndecided; the reply type tells them apart, this one
    /// belonging to the wear answer.
    /// </summary>
    public const int WornWithoutSwap = 2;
    public const int DrawnItemUndecided = 2;
    public const int BadPoint = 3;

    private readonly EquipmentBox _box = new(content, chance);

    public void Register(MessageRouter router)
    {
        router.On<C2S_OPEN_BOX_BY_POINT>(MsgIDDefines.C2S_OPEN_BOX_BY_POINT_ID, Open);
        router.On<C2S_INSTALL_CUREQUIP>(MsgIDDefines.C2S_INSTALL_CUREQUIP_ID, Wear);
        router.On<C2S_DECOMPOSE_CUREQUIP>(MsgIDDefines.C2S_DECOMPOSE_CUREQUIP_ID, Decompose);
    }

    private void Open(RequestContext context, C2S_OPEN_BOX_BY_POINT request)
    {
        var equipment = context.Role.Equipment;
        // The first failing check decides the code: with no boxes left and an item pending, the
        // answer is 1, not 2.
        int result = equipment.BoxCount <= 0 ? NothingThere
            : equipment.Drawn is not null ? DrawnItemUndecided
            : request.point is < 1 or > 6 ? BadPoint
            : Success;
        var item = result == Success ? _box.Draw(request.point, equipment.BoxLevel) : null;
        // Also reached when the checks pass but the draw yields nothing; the client then gets
        // NothingThere, and no box is spent.
        if (item is null)
        {
            if (result != NothingThere)
            {
                context.Refuse(MsgIDDefines.C2S_OPEN_BOX_BY_POINT_ID, "point " + request.point + ", code " + result);
            }

            context.Reply(new S2C_OPEN_BOX_BY_POINT { result = result == Success ? NothingThere : result });
            return;
        }

        equipment.BoxCount--;
        equipment.Drawn = item;
        // Must run before Advance, which indexes the task book by id and would throw on a missing
        // entry; a new week's clearing would also wipe progress just added.
        bool newWeek = WeeklyScores.Refresh(context.Role.Tasks, content, context.Now);
        var progressed = TaskCounter.Advance(context.Role, content, TaskCounter.BoxOpened, 1);
        context.MarkChanged();
        context.Reply(RoleMessages.Equipment(context.Role));
        // A new week reset every task, so the whole list goes out instead of only the changed
        // ones.
        if (newWeek)
        {
            context.Reply(RoleMessages.Tasks(context.Role));
        }
        else if (progressed.Count > 0)
        {
            context.Reply(RoleMessages.TaskUpdate(context.Role, progressed));
        }

        context.Reply(new S2C_OPEN_BOX_BY_POINT { result = Success, newEquip = RoleMessages.Item(item) });
    }

    /// <summary>0 when an item was taken off (it becomes the one to decide on), 2 when the slot was empty.</summary>
    private void Wear(RequestContext context, C2S_INSTALL_CUREQUIP request)
    {
        var equipment = context.Role.Equipment;
        if (equipment.Drawn is not { } drawn || drawn.EquipId != request.curEquipID ||
            content.Tables.getEquipmentConfig(drawn.EquipId) is not { } conf)
        {
            context.Reply(new S2C_INSTALL_CUREQUIP { result = NothingThere });
            return;
        }

        // Read before the slot is overwritten; an empty slot gives null, which then clears Drawn.
        equipment.Worn.TryGetValue(conf.position, out var takenOff);
        equipment.Worn[conf.position] = drawn;
        equipment.Drawn = takenOff;
        context.MarkChanged();
        context.Reply(RoleMessages.Equipment(context.Role));
        context.Reply(takenOff is null
            ? new S2C_INSTALL_CUREQUIP { result = WornWithoutSwap, newcurEquip = RoleMessages.Item(drawn) }
            : new S2C_INSTALL_CUREQUIP { result = Success, newcurEquip = RoleMessages.Item(takenOff) });
    }

    private void Decompose(RequestContext context, C2S_DECOMPOSE_CUREQUIP request)
    {
        var equipment = context.Role.Equipment;
        if (equipment.Drawn is not { } drawn || drawn.EquipId != request.curEquipID)
        {
            context.Reply(new S2C_DECOMPOSE_CUREQUIP { result = NothingThere });
            return;
        }

        // Clearing Drawn means a repeated request finds nothing and earns no second experience;
        // the local still holds the item for DecomposeExp.
        equipment.Drawn = null;
        bool levelledUp = _box.AddExp(equipment, _box.DecomposeExp(drawn));
        context.MarkChanged();
        context.Reply(RoleMessages.Equipment(context.Role));
        context.Reply(new S2C_DECOMPOSE_CUREQUIP { result = Success, isLiveup = levelledUp ? 1 : 0 });
    }
}
