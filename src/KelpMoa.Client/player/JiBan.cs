namespace KelpMoa.Client.Player;

/// <summary>One row of the bond summary: a bond key (profession id, or race id + 10) and how many deployed soldiers count for it.</summary>
public sealed class JiBan
{
    public int keyId;
    public int keyValue;
}
