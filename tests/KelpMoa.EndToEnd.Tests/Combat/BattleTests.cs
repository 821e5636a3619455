using KelpMoa.Client.App;
using KelpMoa.Client.Player;

namespace KelpMoa.EndToEnd.Tests.Combat;

/// <summary>
/// Tests that leave a battle behind them (its field, its ended flag): the role's state outlives a test in
/// this process, so each test clears them, and the next map a test opens starts a fresh turn.
/// </summary>
public abstract class BattleTests : LocalServerTests
{
    public override async Task DisposeAsync()
    {
        var player = PlayerData.Instance;
        player.mIsBattleEnd = false;
        player.mSentFight = null;
        player.mSpellEffectInfos.Clear();
        Main.SetBattle(null);
        await base.DisposeAsync();
    }
}
