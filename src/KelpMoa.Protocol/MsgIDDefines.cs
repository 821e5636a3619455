namespace KelpMoa.Protocol;

/// <summary>Every message id. C2S/C2L go from client to server, S2C/S2CD from server to client.</summary>
public static class MsgIDDefines
{
    /// <summary>
    /// The message that ends the server's answer to a client request, or null for a report (C2S_UPDATE_*),
    /// which the server applies without a reply unless it corrects it. A fight's answer is its rounds, up
    /// to the one <see cref="S2C_Spell_Attack_Info.IsLastRound"/> tells.
    /// </summary>
    public static ushort? LastAnswerTo(ushort requestId) => requestId switch
    {
        C2S_REQUEST_LOGIN_ID => S2C_RESPONSE_LOGIN_ID,
        C2L_REQUEST_ENTER_GAME_ID => S2CD_PUBLISHED_ODDS_ID,
        C2S_SPELL_ATTACK_ID => S2C_SPELL_ATTACK_INFOS_ID,
        C2S_REQUEST_ENTER_GATE_ID => S2CD_RESPONSE_ENTER_GATE_ID,
        C2S_REQUEST_GOBACK_CITY_ID => S2C_RESPONSE_GOBACK_CITY_ID,
        C2S_REQUEST_BUY_ITEM_ID => S2C_RESPONSE_BUY_ITEM_ID,
        C2S_REQUEST_GLOBAL_BUY_ITEM_ID => S2C_RESPONSE_GLOBAL_BUY_ITEM_ID,
        C2S_REQUEST_LIVEUP_RACE_ID => S2C_RESPONSE_LIVEUP_RACE_ID,
        C2S_REQUEST_ROLE_RANK_ID => S2C_RESPONSE_ROLE_RANK_ID,
        C2S_OPEN_BOX_BY_POINT_ID => S2C_OPEN_BOX_BY_POINT_ID,
        C2S_INSTALL_CUREQUIP_ID => S2C_INSTALL_CUREQUIP_ID,
        C2S_DECOMPOSE_CUREQUIP_ID => S2C_DECOMPOSE_CUREQUIP_ID,
        C2S_REQUEST_TASK_AWARD_ID or C2S_REQUEST_GRADE_AWARD_ID => S2C_RESPONSE_TASK_AWARD_ID,
        C2S_REQUEST_RUN_HISTORY_ID => S2C_RESPONSE_RUN_HISTORY_ID,
        C2S_REQUEST_RUN_DETAIL_ID => S2C_RESPONSE_RUN_DETAIL_ID,
        C2S_REQUEST_FIGHT_REPLAY_ID => S2C_RESPONSE_FIGHT_REPLAY_ID,
        _ => null,
    };

    /// <summary>The reply a report may get, or null: a task report is answered only when it advances a task.</summary>
    public static ushort? PossibleAnswerTo(ushort reportId) => reportId == C2S_UPDATE_TASK_ID ? S2CD_UPDATE_TASKS_ID : null;

    public const ushort C2S_REQUEST_LOGIN_ID = 110;
    public const ushort S2C_RESPONSE_LOGIN_ID = 111;
    public const ushort C2L_REQUEST_ENTER_GAME_ID = 132;

    public const ushort S2C_ROLE_DATAIL_INFO_ID = 252;
    public const ushort S2C_ROLE_MAP_INFO_ID = 253;
    public const ushort S2CD_ROLE_ARM_INFOS_ID = 254;
    public const ushort S2CD_ROLE_HERO_INFOS_ID = 255;
    public const ushort S2CD_ROLE_SOLDIER_INFOS_ID = 256;

    public const ushort C2S_SPELL_ATTACK_ID = 260;
    public const ushort S2C_SPELL_ATTACK_INFOS_ID = 261;
    public const ushort S2C_SPELL_BATTLE_INFOS = 262;

    public const ushort C2S_REQUEST_ENTER_GATE_ID = 288;
    public const ushort S2CD_RESPONSE_ENTER_GATE_ID = 289;
    public const ushort S2CD_UPDATE_ROLE_MAP_INFO_ID = 290;
    public const ushort C2S_UPDATE_GATE_CURLAYER_ID = 291;
    public const ushort C2S_UPDATE_SHIQI_NUM_ID = 293;
    public const ushort C2S_UPDATE_SOLDIER_ID = 294;
    public const ushort C2S_UPDATE_SOLDIER_SET = 295;
    public const ushort C2S_UPDATE_YAOKONG_NUM_ID = 296;
    public const ushort C2S_REQUEST_GOBACK_CITY_ID = 297;
    public const ushort S2C_RESPONSE_GOBACK_CITY_ID = 298;
    public const ushort C2S_UPDATE_SHAKE_SHAIZI_NUM_ID = 299;
    public const ushort S2CD_UPDATE_MONEY_ID = 302;

    public const ushort C2S_REQUEST_BUY_ITEM_ID = 400;
    public const ushort S2C_RESPONSE_BUY_ITEM_ID = 401;
    public const ushort C2S_UPDATE_MONEY_NUM_ID = 402;
    public const ushort C2S_REQUEST_GLOBAL_BUY_ITEM_ID = 403;
    public const ushort S2C_RESPONSE_GLOBAL_BUY_ITEM_ID = 404;

    public const ushort S2CD_SYNC_RACE_INFOS_ID = 500;
    public const ushort C2S_REQUEST_LIVEUP_RACE_ID = 501;
    public const ushort S2C_RESPONSE_LIVEUP_RACE_ID = 502;

    public const ushort C2S_REQUEST_ROLE_RANK_ID = 603;
    public const ushort S2C_RESPONSE_ROLE_RANK_ID = 604;

    public const ushort S2CD_RESPONSE_ROLE_EQUIPS_ID = 701;
    public const ushort C2S_OPEN_BOX_BY_POINT_ID = 702;
    public const ushort S2C_OPEN_BOX_BY_POINT_ID = 703;
    public const ushort C2S_INSTALL_CUREQUIP_ID = 704;
    public const ushort S2C_INSTALL_CUREQUIP_ID = 705;
    public const ushort C2S_DECOMPOSE_CUREQUIP_ID = 706;
    public const ushort S2C_DECOMPOSE_CUREQUIP_ID = 707;

    public const ushort S2CD_SYNC_TASK_INFOS_ID = 900;
    public const ushort S2CD_UPDATE_TASKS_ID = 901;
    public const ushort S2CD_UPDATE_GRADE_ID = 902;
    public const ushort C2S_UPDATE_TASK_ID = 903;
    public const ushort C2S_REQUEST_TASK_AWARD_ID = 904;
    public const ushort S2C_RESPONSE_TASK_AWARD_ID = 905;
    public const ushort C2S_REQUEST_GRADE_AWARD_ID = 906;

    /// <summary>Has no message class: the answers to both award requests arrive as 905.</summary>
    public const ushort S2C_RESPONSE_GRADE_AWARD_ID = 907;

    // Messages beyond the original protocol take ids 1000 to 1099, a range no original message uses,
    // with the same header, framing and encoding as every other message.

    /// <summary>The server is about to close the connection and says why (<see cref="S2C_Server_Notice"/>).</summary>
    public const ushort S2C_SERVER_NOTICE_ID = 1001;

    /// <summary>The role's last runs, newest first (<see cref="C2S_Request_Run_History"/>, answered by 1003).</summary>
    public const ushort C2S_REQUEST_RUN_HISTORY_ID = 1002;
    public const ushort S2C_RESPONSE_RUN_HISTORY_ID = 1003;

    /// <summary>One run of the role's history with its layers and fights (answered by 1005).</summary>
    public const ushort C2S_REQUEST_RUN_DETAIL_ID = 1004;
    public const ushort S2C_RESPONSE_RUN_DETAIL_ID = 1005;

    /// <summary>A fight of a run played again: 1007 with its opening, then one 1008 per round as 261 carried it.</summary>
    public const ushort C2S_REQUEST_FIGHT_REPLAY_ID = 1006;
    public const ushort S2C_RESPONSE_FIGHT_REPLAY_ID = 1007;
    public const ushort S2C_FIGHT_REPLAY_ROUND_ID = 1008;

    /// <summary>The odds the server draws the equipment box and bargains with (<see cref="S2CD_Published_Odds"/>).</summary>
    public const ushort S2CD_PUBLISHED_ODDS_ID = 1010;

    /// <summary>
    /// Just before the answer to a fight request (262) that repeats the layer's decided fight: the formation
    /// it was fought against, when the request named another (<see cref="S2C_Decided_Fight"/>).
    /// </summary>
    public const ushort S2C_DECIDED_FIGHT_ID = 1011;
}
