/*
 * Turns the open shop dialog into one step per call. Both shop kinds go through Shelf, which
 * returns a wait, a purchase or null, and null falls through to Leave. The slots already tried
 * carry over between calls and are forgotten when a different shop dialog is noted.
 */
using System.Globalization;
using KelpMoa.Autoplay.Policies;
using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;

namespace KelpMoa.Autoplay.Screens;

/// <summary>
/// Both shops: bargains first where the shop has a die, then buys what it can afford, best first (a
/// soldier over an item), one purchase at a time, and leaves when nothing more is worth buying.
/// </summary>
public sealed class ShopPlayer : IScreenPlayer
{
    // The slots tried in the last shop only.
    private readonly LastDialog<BaseDialog> _shop = new();
    private readonly HashSet<int> _tried = [];

    public BotStep? Next(ScreenView screen, BotContext context)
    {
        return screen.TopDialog switch
        {
            QidianDlg shop => PointShop(screen, shop, context.Policy),
            GLobalShopDlg shop => Shelf(screen, shop, shop.shelf, shop.IsBuying, context.Policy) ?? Leave(screen, shop, shop.closeBtn),
            _ => null,
        };
    }

    private BotStep PointShop(ScreenView screen, QidianDlg shop, IAutoplayPolicy policy)
    {
        if (!shop.isClickedShaizi && shop.yaoshaiziBtn is { } bargain && screen.CanTap(bargain.GameObject) && policy.Take(1))
            return new TapStep(bargain.GameObject, "throw the bargaining die");
        // Holds back buying after the throw for as long as the die's button stays active.
        if (shop.isClickedShaizi && shop.yaoshaiziBtn is { GameObject.ActiveSelf: true })
            return new WaitStep(0.3f, "wait for the discount");
        return Shelf(screen, shop, shop.shelf, shop.curBuyIndex != 0, policy) ?? Leave(screen, shop, shop.closeBtn);
    }

    private BotStep? Shelf(ScreenView screen, BaseDialog shop, ShopShelf? shelf, bool pending, IAutoplayPolicy policy)
    {
        if (shelf is null) return null;
        // Comes before any null return, so the shop is not left while a purchase is pending.
        if (pending) return new WaitStep(0.2f, "wait for the purchase");
        if (_shop.Note(shop)) _tried.Clear();
        var gold = PlayerData.Instance.basicInfo.money;
        var choices = new List<Choice<int>>();
        // Slots count from 1 and the shelf's lists from 0, so slot 1 reads index 0.
        for (var slot = 1; slot <= shelf.buyBtns.Count; slot++)
        {
            if (shelf.buyBtns[slot - 1] is not { } buy || !screen.CanTap(buy.GameObject) || _tried.Contains(slot)) continue;
            // Only plain digits parse: "120" passes, while a missing label, an empty text or
            // "1,200" skips the slot.
            if (!int.TryParse(shelf.pieceTxts[slot - 1]?.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var price) || price > gold) continue;
            var soldier = shelf.goodsRqs[slot - 1]?.GetComponentInChildren<SBUnit>() is not null;
            choices.Add(new Choice<int>(slot, soldier ? 3 : 1.5));
        }
        // Null here makes the caller leave the shop.
        if (choices.Count == 0 || !policy.Take(1)) return null;
        var chosen = policy.Pick(choices);
        // Marked when the tap is issued, not when the purchase succeeds, so a slot that stays
        // tappable is not bought again and the choices run out.
        _tried.Add(chosen);
        return new TapStep(shelf.buyBtns[chosen - 1]!.GameObject, "buy slot " + chosen);
    }

    private static BotStep Leave(ScreenView screen, BaseDialog shop, Button? close) =>
        close is not null && screen.CanTap(close.GameObject)
            ? new TapStep(close.GameObject, "leave the " + shop.GetType().Name)
            : new WaitStep(0.3f, "wait to leave the " + shop.GetType().Name);
}
