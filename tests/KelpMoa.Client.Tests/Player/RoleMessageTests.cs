/*
 * Delivers role messages through the inherited Receive, or calls the player's update methods
 * directly, and then reads the shared Player object. What matters is how far each message reaches:
 * map and task-list messages replace what they cover, while money, task-update and grade messages
 * change their own part and leave the rest. Later steps in a test build on the state left by
 * earlier ones, so the order of messages counts. The layer grid test draws from the state that a
 * map message has set.
 */
using KelpMoa.Client.Player;
using KelpMoa.Protocol;

namespace KelpMoa.Client.Tests.Player;

public sealed class RoleMessageTests : PlayerStateTest
{
    [Fact]
    public void Login_registers_every_role_handler_at_priority_one()
    {
        ushort[] ids =
        [
            MsgIDDefines.S2C_ROLE_DATAIL_INFO_ID, MsgIDDefines.S2CD_UPDATE_MONEY_ID, MsgIDDefines.S2C_ROLE_MAP_INFO_ID,
            MsgIDDefines.S2CD_ROLE_SOLDIER_INFOS_ID, MsgIDDefines.S2CD_UPDATE_ROLE_MAP_INFO_ID,
            MsgIDDefines.S2CD_SYNC_TASK_INFOS_ID, MsgIDDefines.S2CD_UPDATE_TASKS_ID, MsgIDDefines.S2CD_UPDATE_GRADE_ID,
            MsgIDDefines.S2CD_SYNC_RACE_INFOS_ID, MsgIDDefines.S2CD_RESPONSE_ROLE_EQUIPS_ID,
        ];

        // Both sides are sorted and compared whole, so a missing handler and an additional one
        // both fail. The test registers nothing itself, so the handlers have to be in place from
        // the inherited setup.
        Assert.Equal(ids.Order(), NetMgr.mMsgDispach.Keys.Order());
        Assert.All(NetMgr.mMsgDispach.Values, handlers => Assert.Equal([1], handlers.Keys));
    }

    [Fact]
    public void Role_detail_and_money_messages_fill_the_role()
    {
        Receive(new S2C_Role_Datail_Info
        {
            userID = 3, sex = 1, headID = 4101, vipLev = 2, roleID = 77, nickName = "小獭",
            basicInfo = new Role_Basic_Info { level = 5, money = 300, yb = 12 },
            bootInfos = [1, 2],
        });
        // Overwrites the 300 from the detail message. Level 5 and yb 12 are checked below to show
        // that the rest of basicInfo survives.
        Receive(new S2CD_Update_Money { money = 950 });

        Assert.Equal((3, 1, 4101, 2, 77u, "小獭"), (Player.userID, Player.sex, Player.headID, Player.vipLev, Player.roleID, Player.nickName));
        Assert.Equal((5, 950, 12), (Player.basicInfo.level, Player.basicInfo.money, Player.basicInfo.yb));
        Assert.Equal([1, 2], Player.bootInfos);
    }

    [Fact]
    public void Both_map_messages_replace_the_run_and_entering_a_stage_keeps_the_recorded_stage()
    {
        Receive(new S2C_Role_Map_Info
        {
            gateRecode = 4, curGateID = 3, curCengInd = 2, shiqi = 15, curYaokongNum = 6, layerIDs = [101, 102, 103],
            externParam = new tagMapParam { layerRecode = 3, shakeShaiziNum = 7 },
            shopGoods = [new Shop_Goods_Info { goodsID = 1, itemID = 2, buyedNum = 1 }],
        });
        Assert.Equal((4, 3, 2, 15, 6), (Player.gateRecode, Player.curGateID, Player.curCengInd, Player.mShiqi, Player.mCurYaokongNum));
        Assert.Equal([101, 102, 103], Player.mLayerIDs);
        Assert.Equal(7, Player.mExternParam.shakeShaiziNum);
        Assert.Equal(2, Assert.Single(Player.mShopGoods).itemID);

        // This message sets neither curCengInd nor shopGoods, so the old 2 and the old shop entry
        // have to give way to 0 and an empty list.
        Receive(new S2CD_Update_Role_Map_Info { gateRecode = 5, curGateID = 5, shiqi = 20, layerIDs = [201] });
        Assert.Equal((5, 5, 0, 20), (Player.gateRecode, Player.curGateID, Player.curCengInd, Player.mShiqi));
        Assert.Empty(Player.mShopGoods);

        // Called directly, not through Receive. The current stage goes back to 2 while gateRecode
        // keeps the 5 from the previous message, and the layer list is replaced by the one in the
        // response.
        Player.UpdateGateInfo(new S2CD_Response_Enter_Gate { result = 0, curGateID = 2, shiqi = 10, curYaokongNum = 1, layerIDs = [102] });
        Assert.Equal((5, 2, 10, 1), (Player.gateRecode, Player.curGateID, Player.mShiqi, Player.mCurYaokongNum));
        Assert.Equal([102], Player.mLayerIDs);
    }

    [Fact]
    public void The_task_list_is_replaced_and_a_task_update_changes_only_the_tasks_it_carries()
    {
        Receive(new S2CD_Sync_Task_Infos
        {
            taskInfos = new() { [1] = Task(1, 100), [2] = Task(2, 0), [3] = Task(3, 3) },
            getAwardFlags = [0, 1], weekGrade = 40,
        });
        // Merges by task id: task 2 goes from 0 to 5, task 7 is added, and tasks 1 and 3 keep 100
        // and 3. The key check also fixes the order, with the new task last.
        Receive(new S2CD_Update_Task_Infos { taskInfos = new() { [2] = Task(2, 5), [7] = Task(7, 1) } });

        Assert.Equal([1, 2, 3, 7], Player.mTaskInfos.Keys);
        Assert.Equal([100, 5, 3, 1], Player.mTaskInfos.Values.Select(t => t.targetNum));
        Assert.Equal(40, Player.mWeekGrade);
        Assert.Equal([0, 1], Player.mAwardFlags);

        // The flags are replaced as a whole list, from two entries to three, and the four tasks
        // stay.
        Receive(new S2CD_Update_Grade_Infos { getAwardFlags = [1, 1, 0], weekGrade = 65 });
        Assert.Equal(65, Player.mWeekGrade);
        Assert.Equal([1, 1, 0], Player.mAwardFlags);
        Assert.Equal(4, Player.mTaskInfos.Count);
    }

    [Fact]
    public void Battle_rounds_are_kept_once_by_round_number()
    {
        Player.UpdateSpellBattleInfos(new S2C_Spell_Battle_Info
        {
            soldierEffect = [new tagEffect_Round()], monsterEffect = [new tagEffect_Round(), new tagEffect_Round()],
        });
        Player.UpdateSpellAttackInfos(new S2C_Spell_Attack_Info { round = new tagSpellEffect_Info { roundNo = 1, randNumSoldier = 4 } });
        // A second round 1 arrives with 9, yet 4 is read back below: the first record for a round
        // number wins and a later one is ignored.
        Player.UpdateSpellAttackInfos(new S2C_Spell_Attack_Info { round = new tagSpellEffect_Info { roundNo = 1, randNumSoldier = 9 } });
        Player.UpdateSpellAttackInfos(new S2C_Spell_Attack_Info { round = new tagSpellEffect_Info { roundNo = 2, isEnd = 1, isWin = 2 } });

        Assert.Equal((1, 2), (Player.mSoldierEffect.Count, Player.mMonsterEffect.Count));
        Assert.Equal(4, Player.GetCurSpellEffectInfo(1)!.randNumSoldier);
        Assert.Equal(1, Player.GetCurSpellEffectInfo(2)!.isEnd);
        // A round that has not arrived gives null instead of an exception, so a caller can ask
        // ahead.
        Assert.Null(Player.GetCurSpellEffectInfo(3));
    }

    [Fact]
    public void The_layer_grid_draws_one_cell_kind_per_option_of_the_current_layer()
    {
        // Real layer 102 offers two options of one candidate each: 107 then 106.
        Receive(new S2C_Role_Map_Info { curCengInd = 1, layerIDs = [101, 102] });

        // curCengInd is a zero-based index into layerIDs, so 1 picks layer 102. Each repeated draw
        // must give exactly two cells, which shows that a draw starts a new list instead of adding
        // to the last one.
        for (int draw = 0; draw < 5; draw++)
        {
            Player.MakeTheLayerGrid();
            Assert.Equal([107, 106], Player.curLayerDigeIDs);
        }

        // Real layer 111: option 1 is always 110, option 2 one of 107 and 106.
        Receive(new S2C_Role_Map_Info { curCengInd = 0, layerIDs = [111] });
        var seconds = new HashSet<int>();
        // The second option is random, so a single draw proves little. If both candidates are
        // equally likely, 40 draws miss one of them with a chance of 2 / 2^40, about two in a
        // million million.
        for (int draw = 0; draw < 40; draw++)
        {
            Player.MakeTheLayerGrid();
            Assert.Equal(110, Player.curLayerDigeIDs[0]);
            seconds.Add(Player.curLayerDigeIDs[1]);
        }
        Assert.Equal([106, 107], seconds.Order());

        // The layer list has one entry, so index 1 points past its end, and the draw has to refuse
        // with InvalidOperationException.
        Player.curCengInd = 1;
        Assert.Throws<InvalidOperationException>(Player.MakeTheLayerGrid);
    }

    /// <summary>
    /// The target lands in targetNum, which is the number the task test reads back to tell updated
    /// tasks from untouched ones.
    /// </summary>
    private static tagTaskInfo Task(int id, int target, int taken = 0) => new() { taskid = id, targetNum = target, isGotAward = taken };
}
