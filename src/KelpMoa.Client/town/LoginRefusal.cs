using KelpMoa.Protocol;

namespace KelpMoa.Client.Town;

/// <summary>What the player is told when the server refuses a login, by the answer's result code.</summary>
public static class LoginRefusal
{
    public const string UnknownAccountTitle = "找不到角色";
    public const string UnknownAccountQuestion = "服务器上没有这个账号的角色。";
    public const string NewRole = "新建角色";
    public const string TryAgain = "重试";

    public static string Text(int code) => (eLogin_Error_Info)code switch
    {
        eLogin_Error_Info.E_Login_Accout_Error => UnknownAccountQuestion,
        eLogin_Error_Info.E_Login_Password_Error => "登录密码不正确",
        eLogin_Error_Info.E_Login_Version_No_Same => "游戏版本与服务器不一致，请更新游戏",
        eLogin_Error_Info.E_Login_Feng_Hao => "这个账号已被封停",
        eLogin_Error_Info.E_Login_Feng_IP => "这个网络地址已被封停",
        eLogin_Error_Info.E_Login_Gateway_Full => "服务器人数已满，请稍后再试",
        eLogin_Error_Info.Create_NickName_Invaild => "角色名无效",
        _ => "登录失败（错误码 " + code + "）",
    };

    /// <summary>Refusals that go away by themselves, so trying again later is worth it.</summary>
    public static bool IsPassing(int code) => code == (int)eLogin_Error_Info.E_Login_Gateway_Full;
}
