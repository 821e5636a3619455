namespace KelpMoa.Server.Content;

/// <summary>Goods types of the shop tables.</summary>
public static class ShopGoodsKinds
{
    public const int DeployPlacesItem = 1;
    public const int MoraleItem = 2;
    public const int Soldier = 3;
}
