/*
 * Turns run records into the Chinese text that the history list and the run dialog share, and
 * supplies the coroutine both start to limit their wait for the server. The wording methods keep
 * no state, so both dialogs describe a run alike.
 */
using System.Collections;
using System.Globalization;
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Protocol;

namespace KelpMoa.Client.Town.History;

/// <summary>How the history dialogs word a run, and the wait every history request has for its answer.</summary>
public static class RunHistoryView
{
    public const float AnswerTimeoutSeconds = 10f;
    public const string NoAnswerTip = "战绩没有得到回应，请稍后再试";
    public const string RunGoneTip = "这次冒险的记录已不存在";
    public const string ReplayGoneTip = "回放已不可用：战斗规则已经改变";
    public const string ReplayNoAnswerTip = "回放没有得到回应，请再试一次";

    /// <summary>
    /// Only Won and Lost are matched; every other value is worded as a retreat.
    /// </summary>
    public static string Result(int result) => result switch
    {
        tagRunSummary.Won => "通关",
        tagRunSummary.Lost => "失败",
        _ => "撤退",
    };

    /// <summary>
    /// A gate without a config still gets its number, with nothing after the space.
    /// </summary>
    public static string Stage(int gateId) =>
        "第" + gateId + "关 " + (Main.mConfig.getGateConfig(gateId)?.gateName ?? "");

    public static string Reached(tagRunSummary run) => "到达第" + run.layerReached + "层";

    public static string Gains(tagRunSummary run) =>
        "金币+" + run.goldGain + "  士兵+" + run.soldierGain + "  战斗" + run.fightWon + "胜/" + run.fightNum;

    public static string EndTime(long unixSeconds) =>
        DateTimeOffset.FromUnixTimeSeconds(unixSeconds).ToLocalTime().ToString("MM-dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>
    /// Layer indexes count from zero, so index 0 reads 第1层; Reached prints its number unshifted.
    /// </summary>
    public static string Layer(int layerIndex) => "第" + (layerIndex + 1) + "层";

    /// <summary>Waits for <paramref name="answered"/> up to <see cref="AnswerTimeoutSeconds"/> of game time, then calls <paramref name="timedOut"/> once.</summary>
    public static IEnumerator AnswerWait(Func<bool> answered, Action timedOut)
    {
        var waited = 0f;
        while (!answered())
        {
            // Tested after the answer check, so an answer that arrives in the very frame the limit
            // is reached still counts and no tip appears.
            if (waited >= AnswerTimeoutSeconds)
            {
                timedOut();
                yield break;
            }
            yield return null;
            waited += Time.DeltaTime;
        }
    }
}
