namespace KelpMoa.Protocol;

/// <summary>Result codes of <see cref="S2C_Response_Login"/>.result.</summary>
public enum eLogin_Error_Info : ushort
{
    E_Login_Success = 0,
    E_Login_Accout_Error = 1,
    E_Login_Password_Error = 2,
    E_Login_Version_No_Same = 3,
    /// <summary>Account banned.</summary>
    E_Login_Feng_Hao = 4,
    /// <summary>Address banned.</summary>
    E_Login_Feng_IP = 5,
    E_Login_Gateway_Full = 6,
    Create_NickName_Invaild = 7,
}
