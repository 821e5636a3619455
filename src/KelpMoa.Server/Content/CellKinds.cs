namespace KelpMoa.Server.Content;

/// <summary>The event types of map cells, as far as the server's checks need them.</summary>
public static class CellKinds
{
    public const int PointShop = 1;
    public const int Fight = 2;
    public const int BigBox = 4;
    public const int Gold = 5;
    public const int SmallBox = 6;
    public const int TarotCard = 9;
    public const int SmallBoxEvent = 10;
    public const int Magician = 13;
    public const int HardFight = 16;
    public const int BossFight = 17;
    public const int GoldThrow = 18;
    public const int MoraleThrow = 19;
    public const int PlainShop = 20;
    public const int RemoteDice = 21;
    public const int DeployPlaces = 22;

    public static bool IsFight(int kind) => kind is Fight or HardFight or BossFight;

    public static bool IsShop(int kind) => kind is PointShop or PlainShop;

    public static bool GivesGold(int kind) => kind is Gold or GoldThrow;

    public static bool GivesMorale(int kind) => kind is 3 or 7 or 8 or MoraleThrow;

    public static bool GivesSoldier(int kind) => kind is BigBox or SmallBox or SmallBoxEvent;

    /// <summary>The kinds a tarot card can open; any other drawn kind opens nothing.</summary>
    public static bool OpensFromCard(int kind) =>
        kind is Fight or HardFight or BossFight or 3 or BigBox or SmallBox or 8 or GoldThrow or MoraleThrow
            or SmallBoxEvent or Magician or RemoteDice or DeployPlaces;
}
