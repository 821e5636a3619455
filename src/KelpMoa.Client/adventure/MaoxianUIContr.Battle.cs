using System.Collections;
using KelpMoa.Engine;

namespace KelpMoa.Client.Adventure;

// Where fights meet the map. A fight replaces this screen with the battle screen; the battle screen opens a
// new map (CreateMaoxianLayer with the dice off) with PlayerData.mIsBattleEnd set, and this routine takes
// it from there.
public sealed partial class MaoxianUIContr
{
    public const float BattleEndWaitSeconds = 1f;

    /// <summary>
    /// The fight the map left for is over. The flag is taken at once, so a map opened later does not
    /// play the same end again.
    /// </summary>
    public IEnumerator OnBattleEnd()
    {
        Player.mIsBattleEnd = false;
        yield return new WaitForSeconds(BattleEndWaitSeconds);
        Log.Warning("battle end: fights are not in the game yet; the layer goes on");
        EnableDice();
    }
}
