/*
 * Checks the dice-roll counter and the task list of the player state. Server messages set the
 * starting state through Receive, a player method is called, and the results are read from the
 * player or, for reports to the server, decoded from the loopback socket in the order they were
 * sent.
 */
using System.Net.Sockets;
using KelpMoa.Protocol;

namespace KelpMoa.Client.Tests.Player;

public sealed class DiceAndTaskTests : PlayerStateTest
{
    [Fact]
    public void Every_tenth_counted_roll_reports_ten_resets_the_count_and_earns_a_die()
    {
        Socket server = ConnectServer();
        // Starting at 8 puts the tenth roll second: the counter goes 9, 10, then 1, and the server
        // is sent the 10 before the reset shows.
        Receive(new S2C_Role_Map_Info { externParam = new tagMapParam { shakeShaiziNum = 8 } });

        bool[] rewards = [Player.AddShakeNum(), Player.AddShakeNum(), Player.AddShakeNum()];

        Assert.Equal([false, true, false], rewards);
        Assert.Equal([9, 10, 1], Enumerable.Range(0, 3).Select(_ => ReadSent<C2S_Update_Shake_Shaizi_Num>(server).shakeNum));
        Assert.Equal(1, Player.mExternParam.shakeShaiziNum);
    }

    [Fact]
    public void Task_progress_is_reported_as_given_and_changes_nothing_here()
    {
        Socket server = ConnectServer();
        Receive(new S2CD_Sync_Task_Infos { taskInfos = new() { [5] = Task(0) } });

        Assert.True(Player.AddTaskCount(6, 102, 1));

        var sent = ReadSent<C2S_UPDATE_TASK_ID>(server);
        Assert.Equal((6, 102, 1), (sent.type, sent.configID, sent.count));
        // Progress changes only by a server message: task 5 keeps 0 and no entry appears for 6.
        Assert.Equal(0, Player.getTask(5)!.targetNum);
        Assert.Null(Player.getTask(6));
    }

    [Fact]
    public void The_task_view_lists_claimable_then_unfinished_then_claimed_tasks_in_map_order()
    {
        // Real targets: task 1 needs 300, 2 needs 1500, 3 needs 3, 4 needs 10; 424242 has no row.
        Receive(new S2CD_Sync_Task_Infos
        {
            taskInfos = new()
            {
                [3] = Task(3, taken: 1), [2] = Task(10), [424242] = Task(1), [1] = Task(300),
                [4] = Task(12), [5] = Task(0), [6] = Task(0, taken: 1),
            },
        });

        // Tasks 1 (300 of 300) and 4 (12 of 10) are claimable, 2 and 5 unfinished, 3 and 6 already
        // claimed; 424242 is left out.
        Assert.Equal([1, 4, 2, 5, 3, 6], Player.getTaskInfo());
    }

    private static tagTaskInfo Task(int target, int taken = 0) => new() { targetNum = target, isGotAward = taken };
}
