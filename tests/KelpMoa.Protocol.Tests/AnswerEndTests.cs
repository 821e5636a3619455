/*
 * Checks how the end of an answer is recognised: for a fight by a flag inside the encoded round,
 * for other requests by looking up the message id that closes the answer.
 */
namespace KelpMoa.Protocol.Tests;

/// <summary>What tells a waiting client that the server's answer to a request is all there.</summary>
public class AnswerEndTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_round_frame_says_whether_it_ends_the_fight(int isEnd, bool last)
    {
        // The round counts as won in both cases, so only isEnd can make the difference.
        var round = new S2C_Spell_Attack_Info { round = { roundNo = 7, isWin = 1, isEnd = isEnd, randNumSoldier = 3 } };

        Assert.Equal(last, S2C_Spell_Attack_Info.IsLastRound(round.Encode().GetMsg().ToArray()));
    }

    [Fact]
    public void Requests_name_their_last_answer_and_reports_none()
    {
        Assert.Equal(MsgIDDefines.S2C_OPEN_BOX_BY_POINT_ID, MsgIDDefines.LastAnswerTo(MsgIDDefines.C2S_OPEN_BOX_BY_POINT_ID));
        Assert.Equal(MsgIDDefines.S2CD_PUBLISHED_ODDS_ID, MsgIDDefines.LastAnswerTo(MsgIDDefines.C2L_REQUEST_ENTER_GAME_ID));
        Assert.Null(MsgIDDefines.LastAnswerTo(MsgIDDefines.C2S_UPDATE_GATE_CURLAYER_ID));
        Assert.Null(MsgIDDefines.LastAnswerTo(MsgIDDefines.C2S_UPDATE_TASK_ID));
        // A request without a last answer can still have a possible one, so the two lookups give
        // different results here.
        Assert.Equal(MsgIDDefines.S2CD_UPDATE_TASKS_ID, MsgIDDefines.PossibleAnswerTo(MsgIDDefines.C2S_UPDATE_TASK_ID));
    }
}
